using System.Runtime.CompilerServices;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

// Support: which standing pieces are still carried down to the ground, and what lets go when they are not.
public sealed partial class FractureBody
{
    // How far each holding piece is past its last piece resting on something below (int.MaxValue: not carried).
    private int[] _reached = Array.Empty<int>();
    private bool[] _bondBroken = Array.Empty<bool>();
    // Pieces judged to let go in this pass (a bond broken, a storey that lost its footing), already not holding.
    private readonly List<int> _letGo = new();
    private readonly List<int> _queue = new();
    private readonly List<FractureBody> _loose = new();
    private readonly List<int> _cutOff = new();
    private bool[] _holds = Array.Empty<bool>();
    private bool _checking, _checkAgain, _checkRequested;

    /// <summary>
    /// Root: runs <see cref="CheckConnectivity"/> once at the next physics step, however often it is asked before
    /// then (pieces taken away one by one over a frame).
    /// </summary>
    public void RequestConnectivityCheck()
    {
        if (Fragments.Count > 0 || _pieces != null) _checkRequested = true;
    }

    /// <summary>A piece still holds others up while it is inactive and in the scene.</summary>
    private static bool Holds(FractureBody p) =>
        !p.IsActivated && p.IsAlive && !p.SceneObject.IsDestroyPending && p.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Root: every inactive piece that is no longer carried, through other inactive pieces, down to an anchor (the
    /// ground or a piece marked <see cref="IsAnchor"/>) is activated. Support passes to pieces beside and above a
    /// carried piece, not to pieces hanging below it, and sideways only as many pieces past the last piece resting on
    /// something below as the piece's structure reaches (<see cref="StructureReaches"/>, else <see cref="Reach"/>).
    /// Boxes that touch only at their corners carry nothing. A bond with a piece gone or cut off brings down the rest
    /// of it (<see cref="Bond"/>). Storeys (<see cref="StoreyHeight"/>) are judged where they lost their footing: what
    /// stands on a run of lost carrying pieces longer than the reach comes down, and a storey whose standing carrying
    /// pieces no longer surround its centre of mass (<see cref="MinStoreyFooting"/>) tips, with everything above it.
    /// Returns how many pieces came loose.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int CheckConnectivity()
    {
        EnsureIndex();
        if (_pieces == null || _pieces.Length == 0) return 0;
        if (_checking)
        {
            // Asked again from an activation handler (a barrel going off): run once more when this pass is done.
            _checkAgain = true;
            return 0;
        }
        _checking = true;
        var loosened = 0;
        var profile = Engine.Profile;
        profile?.Begin(FramePhase.Connectivity);
        try
        {
            do
            {
                _checkAgain = false;
                var n = _pieces.Length;
                // Looked up once a pass, not once for every neighbour that asks.
                for (var i = 0; i < n; i++) _holds[i] = !_queued[i] && Holds(_pieces[i]);
                _letGo.Clear();
                Spread(n);
                // A broken bond, or a storey that lost its footing, takes its standing pieces with it, and what they
                // carried: spread again without them, and judge again what that left.
                while (_bondBroken.Length > 0 && BreakBonds(n) || JudgeStoreys()) Spread(n);
                _cutOff.Clear();
                _cutOff.AddRange(_letGo);
                for (var i = 0; i < n; i++)
                    if (_reached[i] == int.MaxValue && _holds[i])
                        _cutOff.Add(i);
                loosened += Release(_cutOff);
                _cutOff.Clear();
                _letGo.Clear();
            } while (_checkAgain);
        }
        finally
        {
            _checking = false;
            profile?.End();
        }
        return loosened;
    }

    /// <summary>
    /// How far each holding piece is, sideways, past the last piece resting on something below it (int.MaxValue: it
    /// no longer rests on an anchor through holding pieces).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Spread(int n)
    {
        Array.Fill(_reached, int.MaxValue);
        _queue.Clear();
        for (var i = 0; i < n; i++)
            if (_anchored[i] && _holds[i])
            {
                _reached[i] = 0;
                _queue.Add(i);
            }
        var drop = MathF.Max(0.01f, ConnectionTolerance);
        for (var head = 0; head < _queue.Count; head++)
        {
            var i = _queue[head];
            var span = _reached[i];
            for (var k = _neighbourStart[i]; k < _neighbourStart[i + 1]; k++)
            {
                var j = _neighbours[k];
                // Support reaches up and sideways, never down: a piece hanging under others falls.
                if (_bottoms[j] < _bottoms[i] - drop || !_holds[j]) continue;
                // Resting on top starts afresh; sideways, a course only reaches so far past its last support. The
                // pieces of a bond carry each other whole: the bond itself decides when they give way.
                var next = _bond[j] >= 0 && _bond[j] == _bond[i] ? span : _bottoms[j] >= _tops[i] - drop ? 0 : span + 1;
                if (next > _reach[j] || next >= _reached[j]) continue;
                _reached[j] = next;
                _queue.Add(j);
            }
        }
    }

    /// <summary>
    /// Raises the reach of each piece that the whole building needs further than its structure's reach (the middle
    /// of a wide slab with no column under it) to what it needs and a step more, so that the building stands until
    /// it is hit.
    /// </summary>
    internal void LetTheWholeStand()
    {
        EnsureIndex();
        if (_pieces == null || _pieces.Length == 0) return;
        var n = _pieces.Length;
        // Every piece not let go counts: a building is generated before its scene is live.
        for (var i = 0; i < n; i++) _holds[i] = !_pieces[i].IsActivated;
        var own = _reach;
        _reach = new int[n];
        Array.Fill(_reach, int.MaxValue);
        Spread(n);
        // One more than it needs: a hole in a wall beside it, which lengthens its way round by a step, leaves it up.
        for (var i = 0; i < n; i++)
            if (_reached[i] != int.MaxValue && _reached[i] >= own[i]) own[i] = _reached[i] + 1;
        _reach = own;
    }

    /// <summary>
    /// A bond breaks when one of its pieces no longer holds or is cut off, or when one of its feet (a piece of it that
    /// rests on pieces outside it) has lost all it rests on, as an arch falls when one of its columns goes: its pieces
    /// still holding stop holding and go into <see cref="_letGo"/>. True when a bond broke in this call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BreakBonds(int n)
    {
        var broke = false;
        var drop = MathF.Max(0.01f, ConnectionTolerance);
        for (var i = 0; i < n; i++)
        {
            var b = _bond[i];
            if (b < 0 || _bondBroken[b]) continue;
            var holds = _holds[i] && _reached[i] != int.MaxValue;
            if (holds)
            {
                bool rests = false, carried = false;
                for (var k = _neighbourStart[i]; k < _neighbourStart[i + 1] && !carried; k++)
                {
                    var j = _neighbours[k];
                    if (_bond[j] == b || _bottoms[i] < _tops[j] - drop) continue;
                    rests = true;
                    carried = _holds[j] && _reached[j] != int.MaxValue;
                }
                holds = !rests || carried;
            }
            if (holds) continue;
            _bondBroken[b] = true;
            broke = true;
        }
        if (broke)
            for (var i = 0; i < n; i++)
                if (_bond[i] >= 0 && _bondBroken[_bond[i]] && _holds[i])
                {
                    _holds[i] = false;
                    _letGo.Add(i);
                }
        return broke;
    }
}

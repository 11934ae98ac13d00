using System.Runtime.CompilerServices;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Fracture;

public sealed partial class FractureBody
{
    // The root's own index of its pieces, taken before any piece comes loose: game code may thin out Fragments.
    private FractureBody[]? _pieces;
    private int[] _neighbourStart = Array.Empty<int>();
    private int[] _neighbours = Array.Empty<int>();
    private bool[] _anchored = Array.Empty<bool>();
    private float[] _bottoms = Array.Empty<float>(), _tops = Array.Empty<float>();
    private int[] _span = Array.Empty<int>();
    // Each piece's sideways reach (int.MaxValue: no limit), and the bond it carries with (−1: none).
    private int[] _reach = Array.Empty<int>();
    private int[] _bond = Array.Empty<int>();
    private bool[] _bondBroken = Array.Empty<bool>();
    private readonly List<int> _bondCut = new();
    private int[] _storey = Array.Empty<int>();
    private bool[] _carries = Array.Empty<bool>();
    private int[] _storeyCount = Array.Empty<int>();
    private int[] _storeyStanding = Array.Empty<int>();
    private int[] _structureFirstStorey = [0];
    private int[] _crushedFrom = Array.Empty<int>();
    private readonly List<int> _queue = new();
    private readonly List<FractureBody> _loose = new();
    private readonly List<int> _cutOff = new();
    private bool _checking, _checkAgain, _checkRequested;

    // Pieces cut off but not let go yet, lowest first: a big collapse is let go over a few steps (MaxReleasesPerStep).
    private readonly List<int> _releaseQueue = new();
    private int _releaseHead;
    private bool[] _queued = Array.Empty<bool>();
    private bool[] _holds = Array.Empty<bool>();
    private long _releaseStep = -1;
    private int _releasedThisStep;
    private Comparison<int>? _lowestFirst;

    /// <summary>
    /// Root: runs <see cref="CheckConnectivity"/> once at the next physics step, however often it is asked before
    /// then (pieces taken away one by one over a frame).
    /// </summary>
    public void RequestConnectivityCheck()
    {
        if (Fragments.Count > 0 || _pieces != null) _checkRequested = true;
    }

    /// <summary>Root: pieces that have been cut off and are let go over the next physics steps.</summary>
    public int PendingReleaseCount => _releaseQueue.Count - _releaseHead;

    /// <summary>The pieces as indexed for the connectivity check (empty for a single body).</summary>
    public IReadOnlyList<FractureBody> IndexedFragments
    {
        get
        {
            if (Fragments.Count > 0) EnsureIndex();
            return _pieces ?? (IReadOnlyList<FractureBody>)Array.Empty<FractureBody>();
        }
    }

    /// <summary>How many pieces rest directly against the piece at <paramref name="index"/> of <see cref="IndexedFragments"/>.</summary>
    public int NeighbourCount(int index)
    {
        EnsureIndex();
        return _neighbourStart[index + 1] - _neighbourStart[index];
    }

    internal void EnsureIndex()
    {
        if (_pieces == null && Fragments.Count > 0) RebuildConnectivity();
    }

    /// <summary>
    /// Indexes the fragments and which of them rest against each other (boxes that share a face, within
    /// <see cref="ConnectionTolerance"/>). Call it after adding fragments by hand once the building is standing.
    /// </summary>
    public void RebuildConnectivity()
    {
        var pieces = new List<FractureBody>(Fragments.Count);
        var seen = new HashSet<FractureBody>();
        foreach (var f in Fragments)
            if (f != null && f != this && f.IsAlive && seen.Add(f)) pieces.Add(f);
        _pieces = pieces.ToArray();
        var n = _pieces.Length;
        var boxes = new Bounds[n];
        // Boxes in the root's own space, so a turned building still lines up.
        var toRoot = Transform.WorldToLocal;
        _anchored = new bool[n];
        _bottoms = new float[n];
        _tops = new float[n];
        _reach = new int[n];
        _bond = new int[n];
        var bonds = 0;
        for (var i = 0; i < n; i++)
        {
            var p = _pieces[i];
            p.Root = this;
            var s = Math.Max(0, p.Structure);
            var reach = s < StructureReaches.Length ? StructureReaches[s] : MaxOverhang;
            _reach[i] = reach > 0 ? reach : int.MaxValue;
            _bond[i] = p.Bond;
            bonds = Math.Max(bonds, p.Bond + 1);
            boxes[i] = PieceBounds(p, toRoot);
            _bottoms[i] = boxes[i].Min.Y;
            _tops[i] = boxes[i].Max.Y;
            _anchored[i] = p.IsAnchor || boxes[i].Min.Y <= AnchorHeight;
        }

        // Sweep along X: only boxes whose X ranges meet can touch.
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => boxes[a].Min.X.CompareTo(boxes[b].Min.X));
        var lists = new List<int>[n];
        for (var i = 0; i < n; i++) lists[i] = new List<int>(6);
        var tol = MathF.Max(0f, ConnectionTolerance);
        for (var oi = 0; oi < n; oi++)
        {
            var a = order[oi];
            var ba = boxes[a];
            for (var oj = oi + 1; oj < n; oj++)
            {
                var b = order[oj];
                var bb = boxes[b];
                if (bb.Min.X > ba.Max.X + tol) break;
                if (Touch(ba, bb, tol))
                {
                    lists[a].Add(b);
                    lists[b].Add(a);
                }
            }
        }
        _neighbourStart = new int[n + 1];
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            _neighbourStart[i] = total;
            total += lists[i].Count;
        }
        _neighbourStart[n] = total;
        _neighbours = new int[total];
        for (var i = 0; i < n; i++)
        {
            lists[i].Sort();
            lists[i].CopyTo(_neighbours, _neighbourStart[i]);
        }
        _span = new int[n];
        _bondBroken = new bool[bonds];
        _queued = new bool[n];
        _holds = new bool[n];
        _releaseQueue.Clear();
        _releaseHead = 0;
        IndexStoreys(n);
        FractureMonitor.Ensure(this);
    }

    /// <summary>
    /// Which storey each piece belongs to (by its bottom, counted from its structure's base), and how many pieces each
    /// storey stands on: those at its foot (the first course of its walls, the feet of its columns), not the slab it
    /// carries. Storeys of different structures are apart: one structure's crushed storey leaves the others standing.
    /// </summary>
    private void IndexStoreys(int n)
    {
        _storey = new int[n];
        _carries = new bool[n];
        Array.Fill(_storey, -1);
        var structures = 1;
        for (var i = 0; i < n; i++) structures = Math.Max(structures, _pieces![i].Structure + 1);
        var bases = new float[structures];
        Array.Fill(bases, float.MaxValue);
        for (var i = 0; i < n; i++)
        {
            var s = Math.Max(0, _pieces![i].Structure);
            bases[s] = MathF.Min(bases[s], _bottoms[i]);
        }
        float HeightOf(int s) => StructureStoreyHeights.Length > 0 ? (s < StructureStoreyHeights.Length ? StructureStoreyHeights[s] : 0f) : StoreyHeight;

        var floors = new int[structures];
        var floorOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            var s = Math.Max(0, _pieces![i].Structure);
            var h = HeightOf(s);
            if (h <= 0) continue;
            // A little slack so a piece that starts right at a storey's floor counts in that storey.
            var height = _bottoms[i] - bases[s] + ConnectionTolerance;
            floorOf[i] = Math.Max(0, (int)MathF.Floor(height / h));
            _carries[i] = height - floorOf[i] * h < 0.25f * h;
            floors[s] = Math.Max(floors[s], floorOf[i] + 1);
        }
        _structureFirstStorey = new int[structures + 1];
        for (var s = 0; s < structures; s++) _structureFirstStorey[s + 1] = _structureFirstStorey[s] + floors[s];
        var total = _structureFirstStorey[structures];
        _storeyCount = new int[total];
        _storeyStanding = new int[total];
        _crushedFrom = new int[structures];
        if (total == 0) return;
        for (var i = 0; i < n; i++)
        {
            var s = Math.Max(0, _pieces![i].Structure);
            if (HeightOf(s) <= 0) continue;
            _storey[i] = _structureFirstStorey[s] + floorOf[i];
            if (_carries[i]) _storeyCount[_storey[i]]++;
        }
    }

    /// <summary>
    /// For each structure, the lowest storey that can no longer carry the ones above it (too few of its pieces still
    /// stand while something above does), or int.MaxValue; false when none is crushed.
    /// </summary>
    private bool FindCrushedStoreys()
    {
        Array.Fill(_crushedFrom, int.MaxValue);
        if (_storeyCount.Length < 2) return false;
        Array.Clear(_storeyStanding);
        for (var i = 0; i < _pieces!.Length; i++)
            if (_carries[i] && _storey[i] >= 0 && _span[i] != int.MaxValue) _storeyStanding[_storey[i]]++;
        var any = false;
        for (var s = 0; s < _crushedFrom.Length; s++)
        {
            int first = _structureFirstStorey[s], end = _structureFirstStorey[s + 1];
            var top = end - 1;
            while (top >= first && _storeyStanding[top] == 0) top--;
            for (var k = first; k < top; k++)
                if (_storeyStanding[k] < MinStoreySupport * _storeyCount[k])
                {
                    _crushedFrom[s] = k;
                    any = true;
                    break;
                }
        }
        return any;
    }

    /// <summary>Boxes touch when they overlap (or nearly) on all three axes and share an area, not just an edge.</summary>
    private static bool Touch(Bounds a, Bounds b, float tol)
    {
        var ox = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        var oy = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        var oz = MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z);
        if (ox < -tol || oy < -tol || oz < -tol) return false;
        var shared = (ox > tol ? 1 : 0) + (oy > tol ? 1 : 0) + (oz > tol ? 1 : 0);
        return shared >= 2;
    }

    private static Bounds PieceBounds(FractureBody p, Matrix4x4 toRoot)
    {
        var t = p.Transform;
        var m = t.LocalToWorld * toRoot;
        Bounds? all = null;
        foreach (var c in p.SceneObject.GetComponents<Collider>())
        {
            Bounds b = c switch
            {
                BoxCollider box => Bounds.FromCenterSize(box.Center, box.Size).Transformed(m),
                SphereCollider s => Bounds.FromCenterSize(s.Center, new Vector3(s.Radius * 2)).Transformed(m),
                CylinderCollider cy => Bounds.FromCenterSize(cy.Center, new Vector3(cy.Radius * 2, cy.Height, cy.Radius * 2)).Transformed(m),
                CapsuleCollider ca => Bounds.FromCenterSize(ca.Center, new Vector3(ca.Radius * 2, ca.Height, ca.Radius * 2)).Transformed(m),
                _ => c.Bounds.Transformed(toRoot),
            };
            all = all == null ? b : all.Value.Encapsulate(b);
        }
        if (all != null) return all.Value;
        if (p.GetComponent<MeshRenderer>() is { } r) return r.Bounds.Transformed(toRoot);
        var at = Vector3.Transform(t.Position, toRoot);
        return new Bounds(at, at);
    }

    /// <summary>A piece still holds others up while it is inactive and in the scene.</summary>
    private static bool Holds(FractureBody p) =>
        !p.IsActivated && p.IsAlive && !p.SceneObject.IsDestroyPending && p.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Root: every inactive piece that no longer rests, through other inactive pieces, on an anchor (the ground or a
    /// piece marked <see cref="IsAnchor"/>) is activated. Support passes to pieces beside and above a supported piece,
    /// not to pieces hanging below it, and sideways only as many pieces past the last piece resting on something below
    /// as the piece's structure reaches (<see cref="StructureReaches"/>, else <see cref="MaxOverhang"/>). A bond with a
    /// piece gone or cut off brings down the rest of it (<see cref="Bond"/>). A storey left with too little standing
    /// (<see cref="StoreyHeight"/>) brings down everything from it up. Returns how many pieces came loose.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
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
                _bondCut.Clear();
                Spread(n);
                // A broken bond takes its standing pieces with it, and what they carried: spread again without them.
                while (_bondBroken.Length > 0 && BreakBonds(n)) Spread(n);
                _cutOff.Clear();
                _cutOff.AddRange(_bondCut);
                var crushed = FindCrushedStoreys();
                for (var i = 0; i < n; i++)
                    if ((_span[i] == int.MaxValue || crushed && _storey[i] >= _crushedFrom[Math.Max(0, _pieces[i].Structure)]) && _holds[i])
                        _cutOff.Add(i);
                loosened += Release(_cutOff);
                _cutOff.Clear();
                _bondCut.Clear();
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
        Array.Fill(_span, int.MaxValue);
        _queue.Clear();
        for (var i = 0; i < n; i++)
            if (_anchored[i] && _holds[i])
            {
                _span[i] = 0;
                _queue.Add(i);
            }
        var drop = MathF.Max(0.01f, ConnectionTolerance);
        for (var head = 0; head < _queue.Count; head++)
        {
            var i = _queue[head];
            var span = _span[i];
            for (var k = _neighbourStart[i]; k < _neighbourStart[i + 1]; k++)
            {
                var j = _neighbours[k];
                // Support reaches up and sideways, never down: a piece hanging under others falls.
                if (_bottoms[j] < _bottoms[i] - drop || !_holds[j]) continue;
                // Resting on top starts afresh; sideways, a course only reaches so far past its last support. The
                // pieces of a bond carry each other whole: the bond itself decides when they give way.
                var next = _bond[j] >= 0 && _bond[j] == _bond[i] ? span : _bottoms[j] >= _tops[i] - drop ? 0 : span + 1;
                if (next > _reach[j] || next >= _span[j]) continue;
                _span[j] = next;
                _queue.Add(j);
            }
        }
    }

    /// <summary>
    /// A bond breaks when one of its pieces no longer holds or is cut off, or when one of its feet (a piece of it that
    /// rests on pieces outside it) has lost all it rests on, as an arch falls when one of its columns goes: its pieces
    /// still holding stop holding and go into <see cref="_bondCut"/>. True when a bond broke in this call.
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
            var holds = _holds[i] && _span[i] != int.MaxValue;
            if (holds)
            {
                bool rests = false, carried = false;
                for (var k = _neighbourStart[i]; k < _neighbourStart[i + 1] && !carried; k++)
                {
                    var j = _neighbours[k];
                    if (_bond[j] == b || _bottoms[i] < _tops[j] - drop) continue;
                    rests = true;
                    carried = _holds[j] && _span[j] != int.MaxValue;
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
                    _bondCut.Add(i);
                }
        return broke;
    }

    /// <summary>
    /// Lets the cut-off pieces go, lowest first, as many as this step still allows; the rest wait in the queue and
    /// stop holding anything up at once. Returns how many were let go now.
    /// </summary>
    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Release(List<int> cutOff)
    {
        if (cutOff.Count == 0) return 0;
        var room = ReleaseRoom();
        if (cutOff.Count > room)
        {
            _lowestFirst ??= (a, b) => _bottoms[a] != _bottoms[b] ? _bottoms[a].CompareTo(_bottoms[b]) : a.CompareTo(b);
            cutOff.Sort(_lowestFirst);
        }
        var released = 0;
        var queuedAny = false;
        foreach (var i in cutOff)
        {
            if (released < room)
            {
                if (_pieces![i].ActivateSelf()) released++;
                continue;
            }
            _queued[i] = true;
            _releaseQueue.Add(i);
            queuedAny = true;
        }
        _releasedThisStep += released;
        // Two passes may each have queued pieces: the queue stays lowest first.
        if (queuedAny && _releaseHead > 0)
        {
            _releaseQueue.RemoveRange(0, _releaseHead);
            _releaseHead = 0;
        }
        if (queuedAny) _releaseQueue.Sort(_lowestFirst!);
        return released;
    }

    /// <summary>Once per physics step: the next pieces of the queue go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReleaseQueued()
    {
        var room = ReleaseRoom();
        var released = 0;
        while (_releaseHead < _releaseQueue.Count && released < room)
        {
            var i = _releaseQueue[_releaseHead++];
            _queued[i] = false;
            // A blast may have let it go (or removed it) while it waited.
            if (_pieces![i].ActivateSelf()) released++;
        }
        _releasedThisStep += released;
        if (_releaseHead == _releaseQueue.Count)
        {
            _releaseQueue.Clear();
            _releaseHead = 0;
        }
    }

    private int ReleaseRoom()
    {
        if (MaxReleasesPerStep <= 0) return int.MaxValue;
        var step = Engine.Physics.StepCount;
        if (step != _releaseStep)
        {
            _releaseStep = step;
            _releasedThisStep = 0;
        }
        return Math.Max(0, MaxReleasesPerStep - _releasedThisStep);
    }
}

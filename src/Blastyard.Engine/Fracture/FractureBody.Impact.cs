using System.Numerics;
using System.Runtime.CompilerServices;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Fracture;

// Impact: standing pieces knocked loose by what runs into them, and blocks that land whole broken at their joints.
public sealed partial class FractureBody
{
    /// <summary>
    /// Root: how hard a hit must be to break a piece of this building, as the change of speed it gives the piece
    /// (m/s: the hit's impulse per kilogram). A standing piece hit harder comes loose; a loose piece that lands
    /// harder while it still sits as it stood in the building breaks away from the pieces it fell with. 0 or less:
    /// hits break nothing.
    /// </summary>
    public float Strength;

    /// <summary>Root: <see cref="Strength"/> per structure (by <see cref="Structure"/>). Empty, or past its end: <see cref="Strength"/>.</summary>
    public float[] StructureStrengths = [];

    /// <summary>
    /// A block's joints give at this share of its pieces' strength: a piece hit on its own is pushed through a whole
    /// wall's worth of hold, a joint between two pieces that fell together only holds them to each other.
    /// </summary>
    public const float JointShare = 0.3f;

    /// <summary>Closing slower than this (m/s), a touch is something set down or settling, not a hit.</summary>
    public const float MinHitSpeed = 1f;

    /// <summary>Share of its landing speed a piece broken out of a landing block leaves with, sideways.</summary>
    internal const float BreakSpread = 0.3f;

    /// <summary>Spin (radians a second per m/s of landing speed) a piece broken out of a landing block tumbles with.</summary>
    internal const float BreakTumble = 0.4f;

    /// <summary>Two loose neighbours still this close (m) to where they stood from each other fell as one block.</summary>
    private const float JoinSlack = 0.1f;

    // What the hits are judged by, made for the index in _pieces (and made again when it is).
    private FractureBody[]? _impactIndex;
    private readonly Dictionary<SceneObject, int> _pieceOf = new();
    private float[] _strengthOf = Array.Empty<float>();
    private Vector3[] _home = Array.Empty<Vector3>();
    private Vector3[] _structureCentre = Array.Empty<Vector3>();
    // A loose piece that broke away on landing (or was already apart when it landed): it goes its own way now.
    private bool[] _apart = Array.Empty<bool>();
    private bool _breaksOnHits;
    private readonly List<Struck> _struck = new();
    // Bodies that hit standing pieces lately: while they are being stopped, what they press on is hit too.
    private readonly List<Crusher> _crushers = new();
    private readonly List<PhysicsWorld.Press> _presses = new();

    /// <summary>Steps after a hit (or a break-through) that what the mover presses on counts to the hit.</summary>
    private const int CrushSteps = 3;

    private record struct Crusher(RigidBody By, float Speed, int StepsLeft);

    // Movers followed in this step (their touches read whole), and what each standing piece took in its current hit.
    private readonly HashSet<RigidBody> _crushedNow = new();
    private float[] _taken = Array.Empty<float>();
    private long[] _takenSince = Array.Empty<long>();

    // Movers given back their speed in this step: once each, however many pieces they broke.
    private readonly HashSet<SceneObject> _handedOn = new();

    /// <summary>Standing pieces knocked loose in this step, by whom, which way and how fast it came.</summary>
    private readonly record struct Struck(int Piece, RigidBody By, Vector3 Push, float Speed);

    /// <summary>Root: standing pieces knocked loose by hits so far.</summary>
    public int KnockedLooseCount { get; private set; }

    /// <summary>Root: loose pieces broken out of blocks that landed whole, so far.</summary>
    public int BrokenOnLandingCount { get; private set; }

    /// <summary>Where each piece stands and how strong it is, once the building stands (before anything moved).</summary>
    private void IndexForImpacts()
    {
        _impactIndex = _pieces;
        var n = _pieces!.Length;
        _pieceOf.Clear();
        _strengthOf = new float[n];
        _home = new Vector3[n];
        _apart = new bool[n];
        _taken = new float[n];
        _takenSince = new long[n];
        Array.Fill(_takenSince, long.MinValue / 2);
        var structures = 1;
        foreach (var p in _pieces) structures = Math.Max(structures, p.Structure + 1);
        _structureCentre = new Vector3[structures];
        var counts = new int[structures];
        _breaksOnHits = false;
        for (var i = 0; i < n; i++)
        {
            var p = _pieces[i];
            _pieceOf[p.SceneObject] = i;
            var s = Math.Max(0, p.Structure);
            _strengthOf[i] = s < StructureStrengths.Length ? StructureStrengths[s] : Strength;
            _breaksOnHits |= _strengthOf[i] > 0;
            _home[i] = p.Transform.Position;
            _structureCentre[s] += _home[i];
            counts[s]++;
        }
        for (var s = 0; s < structures; s++)
            if (counts[s] > 0) _structureCentre[s] /= counts[s];
    }

    /// <summary>Once a step, before the support check: the last step's hits on this building's pieces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void JudgeImpacts()
    {
        if (_impactIndex != _pieces) IndexForImpacts();
        var hits = Engine.Physics.Impacts;
        if (!_breaksOnHits || hits.Count == 0 && _crushers.Count == 0 && _watched.Count == 0) return;
        var step = Engine.Physics.StepCount;
        if (_crushers.Count > 0) Crush(step);
        if (_watched.Count > 0) WatchFallingBlocks();
        for (var k = 0; k < hits.Count; k++)
        {
            var h = hits[k];
            if (h.Speed < MinHitSpeed) continue;
            // A hit that knocks a standing piece loose spends itself on that: what hit it goes on falling.
            if (Strike(h.A, h.B, h, -h.Normal, step) | Strike(h.B, h.A, h, h.Normal, step)) continue;
            Land(h.A, h, -h.Normal);
            Land(h.B, h, h.Normal);
        }
        _crushedNow.Clear();
        if (_struck.Count == 0) return;
        foreach (var s in _struck) KnockLoose(s);
        _struck.Clear();
        _handedOn.Clear();
        // What the knocked-out pieces carried lets go in this same step.
        _checkRequested = true;
    }

    /// <summary>
    /// A standing piece hit by something moving: it comes loose when the hit's impulse per kilogram of the piece (the
    /// change of speed it would take) exceeds its strength. The piece stood still, so the mover was stopped as by a
    /// wall: the impulse is what the mover (and what pressed on it) lost, so a heavy mass breaks what a light one
    /// does not, and a light piece gives before a heavy one. What the mover goes on pressing on in the next few steps
    /// counts to the same hit (see <see cref="Crush"/>).
    /// </summary>
    private bool Strike(SceneObject self, SceneObject other, in Impact h, Vector3 push, long step)
    {
        if (!_pieceOf.TryGetValue(self, out var i) || _strengthOf[i] <= 0) return false;
        var p = _pieces![i];
        if (p.IsActivated || _queued[i] || !Holds(p)) return false;
        if (other.GetComponent<RigidBody>() is not { IsAlive: true } by || !(by.IsKinematic || by.IsDynamic)) return false;
        // A mover already followed in this step had this touch read with the rest of what it pressed on.
        if (_crushedNow.Contains(by)) return IsStruck(i);
        if (!by.IsKinematic) FollowMover(by, h.Speed);
        if (Take(i, h.Impulse, step) / MathF.Max(1e-3f, p.Mass) <= _strengthOf[i]) return false;
        AddStruck(i, by, push, h.Speed);
        return true;
    }

    /// <summary>Adds an impulse to what the piece took in its hit (the last <see cref="CrushSteps"/> steps); returns the sum.</summary>
    private float Take(int i, float impulse, long step)
    {
        if (step - _takenSince[i] > CrushSteps)
        {
            _taken[i] = 0;
            _takenSince[i] = step;
        }
        return _taken[i] += impulse;
    }

    private void FollowMover(RigidBody by, float speed)
    {
        var known = _crushers.FindIndex(c => c.By == by);
        if (known >= 0) _crushers[known] = _crushers[known] with { StepsLeft = CrushSteps };
        else _crushers.Add(new Crusher(by, speed, CrushSteps));
    }

    /// <summary>
    /// A body that hit standing pieces is not stopped at once: the solver stops it on a few of its touches first, and
    /// what presses on it from behind arrives over the next steps. So for a few steps after a hit (or after it broke
    /// through) what it presses on takes the impulse too, added to the hit; a piece it knocked loose gave it its speed
    /// back, and it comes down on the pieces beside and under it as hard as it hit.
    /// </summary>
    private void Crush(long step)
    {
        var kept = 0;
        for (var c = 0; c < _crushers.Count; c++)
        {
            var crusher = _crushers[c];
            if (!crusher.By.IsAlive || !crusher.By.IsDynamic) continue;
            _crushedNow.Add(crusher.By);
            Engine.Physics.ReadPresses(crusher.By, _presses);
            foreach (var press in _presses)
            {
                if (!_pieceOf.TryGetValue(press.Other, out var i) || _strengthOf[i] <= 0) continue;
                var p = _pieces![i];
                if (p.IsActivated || _queued[i] || !Holds(p)) continue;
                if (Take(i, press.Impulse, step) / MathF.Max(1e-3f, p.Mass) > _strengthOf[i]) AddStruck(i, crusher.By, press.Normal, crusher.Speed);
            }
            if (--crusher.StepsLeft > 0) _crushers[kept++] = crusher;
        }
        _crushers.RemoveRange(kept, _crushers.Count - kept);
    }

    private bool IsStruck(int piece)
    {
        foreach (var s in _struck)
            if (s.Piece == piece) return true;
        return false;
    }

    private void AddStruck(int piece, RigidBody by, Vector3 push, float speed)
    {
        if (IsStruck(piece)) return;
        _struck.Add(new Struck(piece, by, push, speed));
    }

    /// <summary>
    /// The piece goes, and leaves as the two would from a dead collision: with the speed along the push that keeps
    /// the momentum the mover came in with (the mover gets back what the standing piece took from it, once a step).
    /// </summary>
    private void KnockLoose(in Struck s)
    {
        var p = _pieces![s.Piece];
        if (!p.ActivateSelf()) return;
        KnockedLooseCount++;
        if (p.RigidBody is not { } rb) return;
        var mover = s.By;
        var along = mover.IsKinematic ? s.Speed : s.Speed * mover.Mass / (mover.Mass + rb.Mass);
        rb.Velocity = s.Push * along;
        if (!mover.IsAlive || mover.IsKinematic || !_handedOn.Add(mover.SceneObject)) return;
        FollowMover(mover, s.Speed);
        var now = mover.Velocity;
        var current = Vector3.Dot(now, s.Push);
        if (current < along) mover.Velocity = now + s.Push * (along - current);
    }

    /// <summary>
    /// A loose piece that lands harder than its strength (its own change of speed) while it still sits as it stood
    /// against a loose neighbour (a block fallen whole) breaks the block where it landed: the joints give through the
    /// pieces still sitting together within <see cref="BreakDepth"/> of the landing, and they spill sideways, away from
    /// their structure's middle. What is above comes down on that rubble and breaks in its turn.
    /// </summary>
    private void Land(SceneObject self, in Impact h, Vector3 push)
    {
        if (!_pieceOf.TryGetValue(self, out var i) || _apart[i] || _strengthOf[i] <= 0) return;
        var p = _pieces![i];
        if (!p.IsActivated || p.IsDemolished || p.RigidBody is not { IsAlive: true, IsDynamic: true } rb) return;
        if (h.Impulse / MathF.Max(1e-3f, rb.Mass) <= JointShare * _strengthOf[i]) return;
        _apart[i] = true;
        if (StillJoined(i, -1)) BreakBlock(i, push, h.Speed);
    }

    /// <summary>
    /// The joints give through the pieces still sitting with <paramref name="from"/> within <see cref="BreakDepth"/>
    /// of it; those just past that are watched, as they come down on the rubble.
    /// </summary>
    private void BreakBlock(int from, Vector3 push, float speed)
    {
        _apart[from] = true;
        _breaking.Clear();
        _breaking.Add(from);
        var landed = _home[from].Y;
        for (var head = 0; head < _breaking.Count; head++)
        {
            var a = _breaking[head];
            for (var k = _neighbourStart[a]; k < _neighbourStart[a + 1]; k++)
            {
                var j = _neighbours[k];
                if (_apart[j] || !StillJoined(a, j)) continue;
                if (MathF.Abs(_home[j].Y - landed) > BreakDepth)
                {
                    WatchAbove(j);
                    continue;
                }
                _apart[j] = true;
                _breaking.Add(j);
            }
        }
        foreach (var j in _breaking) Spill(j, push, speed);
    }

    /// <summary>
    /// Pieces of a falling block just past where it broke: when one of them comes down on something hard enough (as a
    /// hit: moving at least <see cref="MinHitSpeed"/> as the step began, pressed harder than its strength), the block
    /// breaks there too.
    /// </summary>
    private void WatchFallingBlocks()
    {
        var kept = 0;
        for (var w = 0; w < _watched.Count; w++)
        {
            var (i, stepsLeft, before) = _watched[w];
            var p = _pieces![i];
            if (_apart[i] || !p.IsAlive || p.IsDemolished || p.RigidBody is not { IsDynamic: true } rb) continue;
            if (before.LengthSquared() >= MinHitSpeed * MinHitSpeed)
            {
                Engine.Physics.ReadPresses(rb, _presses);
                // Pressed from below by what it comes down on, not by what lies on it.
                var landing = Vector3.Zero;
                foreach (var press in _presses)
                    if (press.Normal.Y < -0.5f) landing += press.Normal * press.Impulse;
                if (landing.Length() / MathF.Max(1e-3f, rb.Mass) > JointShare * _strengthOf[i]) BreakBlock(i, -Vector3.Normalize(landing), before.Length());
                if (_apart[i]) continue;
            }
            if (stepsLeft > 1) _watched[kept++] = new Watched(i, stepsLeft - 1, rb.Velocity);
        }
        _watched.RemoveRange(kept, _watched.Count - kept);
    }

    private void WatchAbove(int piece)
    {
        foreach (var w in _watched)
            if (w.Piece == piece) return;
        _watched.Add(new Watched(piece, WatchSteps, _pieces![piece].RigidBody?.Velocity ?? Vector3.Zero));
    }

    private readonly record struct Watched(int Piece, int StepsLeft, Vector3 Before);

    private readonly List<Watched> _watched = new();

    /// <summary>Steps (a second) the pieces above a broken block are watched as they come down.</summary>
    private const int WatchSteps = 60;

    /// <summary>How far (m) from where a block landed its joints give at once: about a storey.</summary>
    internal const float BreakDepth = 2f;

    private readonly List<int> _breaking = new();

    /// <summary>A piece broken out of a landing block leaves sideways, across the push, away from its structure's middle.</summary>
    private void Spill(int i, Vector3 push, float speed)
    {
        var p = _pieces![i];
        if (p.RigidBody is not { IsAlive: true, IsDynamic: true } rb) return;
        BrokenOnLandingCount++;
        var outward = p.Transform.Position - _structureCentre[Math.Max(0, p.Structure)];
        outward.Y = 0;
        outward -= push * Vector3.Dot(outward, push);
        var (turn, any) = Scatter(i);
        var direction = outward.LengthSquared() > 0.04f
            ? Vector3.Transform(Vector3.Normalize(outward), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn))
            : new Vector3(MathF.Cos(any), 0, MathF.Sin(any));
        rb.Velocity += direction * (BreakSpread * speed);
        rb.AngularVelocity += Vector3.Cross(Vector3.UnitY, direction) * (BreakTumble * speed);
    }

    /// <summary>
    /// The piece still sits as it stood against loose neighbour <paramref name="only"/> (−1: any loose neighbour):
    /// they fell as one.
    /// </summary>
    private bool StillJoined(int i, int only)
    {
        var at = _pieces![i].Transform.Position;
        for (var k = _neighbourStart[i]; k < _neighbourStart[i + 1]; k++)
        {
            var j = _neighbours[k];
            if (only >= 0 && j != only) continue;
            var q = _pieces[j];
            if (!q.IsActivated || !q.IsAlive || q.IsDemolished) continue;
            if (Vector3.DistanceSquared(at - q.Transform.Position, _home[i] - _home[j]) < JoinSlack * JoinSlack) return true;
        }
        return false;
    }

    /// <summary>A turn off straight out (±35°) and a direction for a piece in the middle, the same for the same piece.</summary>
    private static (float Turn, float Any) Scatter(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 0x2c1b3c6du;
        h ^= h >> 12;
        return (((h & 0xFFFF) / 65535f * 2f - 1f) * 0.6f, (h >> 16) / 65535f * MathF.Tau);
    }
}

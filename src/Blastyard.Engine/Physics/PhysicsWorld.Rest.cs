using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

/// <summary>
/// Rubble that has come to rest stops being simulated one piece at a time. The simulation itself only puts a whole
/// group of touching bodies to sleep once every one of them is still, and a collapsed building is one group in which
/// something always moves, so its pieces would stay awake long after they look settled. A piece that opts in
/// (<see cref="RigidBody.SleepsAtRest"/>), has moved since it was let go and has then stayed slow for a quarter of a
/// second, lying on the ground or on rubble that is still, is held where it is; what it lies on remembers it. It moves
/// again when a blast or the game pushes it, when anything moving touches it, or when anything it lies on starts to
/// move.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Slower than this (m/s, at its centre and, from its spin, at its edge) a piece counts as at rest.</summary>
    internal const float RestSpeed = 0.15f;

    /// <summary>Steps (a quarter of a second) a piece stays that slow before it is held.</summary>
    internal const int RestSteps = 15;

    /// <summary>
    /// Something touching held rubble faster than this (m/s) sets it moving again: held, it would stand in the way
    /// like a wall. Slower than this the toucher is itself about to rest.
    /// </summary>
    internal const float WakeSpeed = 0.3f;

    /// <summary>
    /// A piece must have moved at least this fast (m/s) since it was let go before it can come to rest: a wall let go
    /// standing starts to tip from standing still, and must not be held before it falls.
    /// </summary>
    internal const float StirSpeed = 0.5f;

    private readonly List<PhysicsBody> _settling = new();

    // Bodies that carried held pieces and started moving in this step.
    private readonly List<PhysicsBody> _startedMoving = new();

    // Held pieces an awake body touched in this step, looked at in the order they were held.
    private readonly List<PhysicsBody> _touchedHeld = new();

    // Held pieces in the order they were held, each with its place then (an entry whose piece has moved since, or
    // was held again at a new place, is dropped as it is met).
    private readonly List<(PhysicsBody Piece, long Order)> _held = new();

    // Holds so far, each piece's place in the order; and the looks over touched rubble so far (see Hold).
    private long _holds, _touchLooks;
    private readonly Stack<PhysicsBody> _waking = new();
    private readonly List<Hit> _hits = new();

    /// <summary>A held piece woken by a body that ran into it in the last step, and which way that body pushed it.</summary>
    private readonly record struct Hit(PhysicsBody Piece, JBody By, System.Numerics.Vector3 Push);
    private int _restingCount;

    /// <summary>Pieces held at rest now.</summary>
    public int RestingBodyCount => _restingCount;

    /// <summary>Times so far a piece was held, and a held piece set moving again.</summary>
    internal int HeldTotal, WokenTotal, WokenByTouch, WokenBySupport, WokenByGame;

    /// <summary>After each step: hits wake held pieces, and pieces that have come to rest are held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SettleRubble()
    {
        if (!_world.AllowDeactivation) return;
        if (_restingCount > 0) WakeTouchedRubble();
        var bodies = _world.RigidBodies;
        var active = bodies.ActiveCount;
        for (var i = 0; i < active; i++)
        {
            var body = bodies[i];
            if (body.MotionType != MotionType.Dynamic || body.Tag is not PhysicsBody pb) continue;
            var velocity = (System.Numerics.Vector3)body.Velocity;
            var speed = velocity.LengthSquared();
            pb.VelocityBefore = velocity;
            var reach = EdgeReach(pb);
            var spin = ((System.Numerics.Vector3)body.AngularVelocity).LengthSquared() * reach * reach;
            if (speed > StirSpeed * StirSpeed) pb.Stirred = true;
            if (speed < RestSpeed * RestSpeed && spin < RestSpeed * RestSpeed)
            {
                if (++pb.SlowSteps >= RestSteps && pb.Stirred && pb.Rigid is { SleepsAtRest: true, IsKinematic: false }) _settling.Add(pb);
            }
            else
            {
                pb.SlowSteps = 0;
                // It carried held pieces while it lay still; now that it moves, they must too: once this pass has
                // counted every awake body. Woken here, a piece later in the awake list would be counted still for
                // this step and one earlier would not, and that list's order follows the order the simulation's
                // threads met the touches in.
                if (pb.LyingOnThis is { Count: > 0 }) _startedMoving.Add(pb);
            }
        }
        if (_startedMoving.Count > 0)
        {
            foreach (var pb in _startedMoving) WakeLyingOn(pb);
            _startedMoving.Clear();
        }
        if (_settling.Count == 0) return;
        // Lowest first: a piece lying on another that is held in this same pass finds it still already.
        _settling.Sort(static (a, b) =>
        {
            var c = a.Body!.Position.Y.CompareTo(b.Body!.Position.Y);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (var pb in _settling)
            if (LiesOnStillThings(pb.Body!)) Hold(pb);
        _settling.Clear();
    }

    /// <summary>
    /// Something holds the body up, and all that does is still: the ground, held rubble, or loose bodies that have been
    /// slow as long (they wake what they carry when they speed up). Not a standing part of a building: that falls as
    /// a whole when it is let go, and what lies on it must fall with it from the first step.
    /// </summary>
    private static bool LiesOnStillThings(JBody body) => Support(body) == SupportKind.Still;

    internal enum SupportKind { None, Moving, Still }

    /// <summary>What holds the body up: nothing, something that moves or may move, or only still things.</summary>
    internal static SupportKind Support(JBody body)
    {
        var supported = false;
        foreach (var arbiter in body.Contacts)
        {
            if (!HoldsUp(arbiter, body, out var other)) continue;
            if (other.Tag is PhysicsBody { Held: true }) return SupportKind.Moving;
            if (other.MotionType != MotionType.Static && !(other.MotionType == MotionType.Dynamic && other.Tag is PhysicsBody { SlowSteps: >= RestSteps })) return SupportKind.Moving;
            supported = true;
        }
        return supported ? SupportKind.Still : SupportKind.None;
    }

    /// <summary>How far the piece's edge is from its centre, for how fast its spin moves it (at least 5 cm).</summary>
    private static float EdgeReach(PhysicsBody pb) => MathF.Max(0.05f, MathF.Max(pb.BuiltScale.X, MathF.Max(pb.BuiltScale.Y, pb.BuiltScale.Z)) * 0.5f);

    /// <summary>How fast the piece moves for resting (m/s): at its centre or, from its spin, at its edge.</summary>
    internal static float RestMeasure(PhysicsBody pb)
    {
        var body = pb.Body!;
        var speed = ((System.Numerics.Vector3)body.Velocity).Length();
        var reach = EdgeReach(pb);
        return MathF.Max(speed, ((System.Numerics.Vector3)body.AngularVelocity).Length() * reach);
    }

    /// <summary>Whether the contact pushes the body upwards: what is on its other side carries it.</summary>
    private static bool HoldsUp(Arbiter arbiter, JBody body, out JBody other)
    {
        ref var cd = ref arbiter.Handle.Data;
        var first = arbiter.Body1 == body;
        other = first ? arbiter.Body2 : arbiter.Body1;
        var mask = cd.UsageMask;
        float up = 0;
        var n = 0;
        if ((mask & ContactData.MaskContact0) != 0) { up += cd.Contact0.Normal.Y; n++; }
        if ((mask & ContactData.MaskContact1) != 0) { up += cd.Contact1.Normal.Y; n++; }
        if ((mask & ContactData.MaskContact2) != 0) { up += cd.Contact2.Normal.Y; n++; }
        if ((mask & ContactData.MaskContact3) != 0) { up += cd.Contact3.Normal.Y; n++; }
        if (n == 0) return false;
        // The normal pushes the second body along it and the first against it.
        if (first) up = -up;
        return up > SupportSlope * n;
    }

    /// <summary>A contact whose push on the body is at least this much upwards (cosine of the slope) carries it.</summary>
    private const float SupportSlope = 0.5f;

    private void Hold(PhysicsBody pb)
    {
        var body = pb.Body!;
        pb.Resting = true;
        pb.SlowSteps = 0;
        _restingCount++;
        HeldTotal++;
        // A piece held again before any look over touched rubble since it moved keeps its old place in the order.
        if (pb.HeldOrder < 0 || pb.LeftRestAtLook != _touchLooks)
        {
            pb.HeldOrder = _holds++;
            _held.Add((pb, pb.HeldOrder));
        }
        // Whatever carries it wakes it when that moves.
        foreach (var arbiter in body.Contacts)
            if (HoldsUp(arbiter, body, out var other) && other.Tag is PhysicsBody below) (below.LyingOnThis ??= new List<PhysicsBody>()).Add(pb);
        ApplyMotion(pb);
    }

    /// <summary>
    /// Held pieces touched by something moving wake. Two static bodies have no contact between them, so a held
    /// piece's contacts are exactly those with what can move: the pieces are found from whichever side is smaller,
    /// the held pieces' or the awake bodies', and a settled pile costs nothing however big it is.
    /// </summary>
    private void WakeTouchedRubble()
    {
        _touchLooks++;
        var bodies = _world.RigidBodies;
        var active = bodies.ActiveCount;
        var fromHeld = _held.Count <= active;
        if (fromHeld || _held.Count > 2 * _restingCount + 64)
        {
            var kept = 0;
            for (var i = 0; i < _held.Count; i++)
            {
                var (pb, order) = _held[i];
                if (!pb.Resting || pb.HeldOrder != order || pb.Body is not { IsValid: true }) continue;
                _held[kept++] = (pb, order);
                if (fromHeld) _touchedHeld.Add(pb);
            }
            _held.RemoveRange(kept, _held.Count - kept);
        }
        if (!fromHeld)
            for (var i = 0; i < active; i++)
            {
                var mover = bodies[i];
                if (mover.MotionType == MotionType.Static) continue;
                foreach (var arbiter in mover.Contacts)
                {
                    var other = arbiter.Body1 == mover ? arbiter.Body2 : arbiter.Body1;
                    if (other.Tag is not PhysicsBody { Resting: true } held || held.TouchLook == _touchLooks) continue;
                    held.TouchLook = _touchLooks;
                    _touchedHeld.Add(held);
                }
            }
        if (_touchedHeld.Count == 0) return;
        // From the held side they come in order already.
        if (!fromHeld && _touchedHeld.Count > 1) _touchedHeld.Sort(static (a, b) => a.HeldOrder.CompareTo(b.HeldOrder));
        foreach (var pb in _touchedHeld)
        {
            if (pb.Body is not { IsValid: true } body) continue;
            // Of several bodies that ran into it, the one whose push it takes must not depend on the order the
            // simulation keeps its contacts in (a set of objects): the first pair of shapes made.
            Arbiter? first = null;
            foreach (var arbiter in body.Contacts)
            {
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType == MotionType.Static || !other.IsActive) continue;
                // A body that met the held piece in this step was stopped by it: how fast it came in is its speed before.
                var speed = ((System.Numerics.Vector3)other.Velocity).LengthSquared();
                if (other.Tag is PhysicsBody o) speed = MathF.Max(speed, o.VelocityBefore.LengthSquared());
                if (speed <= WakeSpeed * WakeSpeed) continue;
                if (first == null || Before(arbiter, first)) first = arbiter;
            }
            if (first == null) continue;
            WokenByTouch++;
            _waking.Push(pb);
            _hits.Add(new Hit(pb, first.Body1 == body ? first.Body2 : first.Body1, PushDirection(first, body)));
        }
        _touchedHeld.Clear();
        WakeQueued();
        foreach (var hit in _hits) HandOnImpact(hit);
        _hits.Clear();
    }

    private static bool Before(Arbiter a, Arbiter b)
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        return ka.Key1 != kb.Key1 ? ka.Key1 < kb.Key1 : ka.Key2 < kb.Key2;
    }

    /// <summary>Which way a contact pushes the body (the normal pushes the second body along it, the first against it).</summary>
    private static System.Numerics.Vector3 PushDirection(Arbiter arbiter, JBody body)
    {
        ref var cd = ref arbiter.Handle.Data;
        var mask = cd.UsageMask;
        var n = System.Numerics.Vector3.Zero;
        if ((mask & ContactData.MaskContact0) != 0) n += cd.Contact0.Normal;
        if ((mask & ContactData.MaskContact1) != 0) n += cd.Contact1.Normal;
        if ((mask & ContactData.MaskContact2) != 0) n += cd.Contact2.Normal;
        if ((mask & ContactData.MaskContact3) != 0) n += cd.Contact3.Normal;
        if (n == System.Numerics.Vector3.Zero) return n;
        n = System.Numerics.Vector3.Normalize(n);
        return arbiter.Body1 == body ? -n : n;
    }

    /// <summary>
    /// A held piece was static through the step in which it was hit, so the body that hit it was stopped as by a wall
    /// and the piece took nothing. Share out what the body lost against it as the two would have in a dead collision:
    /// both leave with the same speed along the push, the momentum it came in with kept.
    /// </summary>
    private void HandOnImpact(in Hit hit)
    {
        var body = hit.Piece.Body;
        var by = hit.By;
        if (body is not { IsValid: true, MotionType: MotionType.Dynamic } || !by.IsValid || hit.Push == System.Numerics.Vector3.Zero) return;
        var push = hit.Push;
        var now = (System.Numerics.Vector3)by.Velocity;
        float along;
        if (by.MotionType == MotionType.Kinematic) along = System.Numerics.Vector3.Dot(now, push);
        else
        {
            if (by.MotionType != MotionType.Dynamic || by.Tag is not PhysicsBody toucher || toucher.PushedOnAt == StepCount) return;
            toucher.PushedOnAt = StepCount;
            var before = System.Numerics.Vector3.Dot(toucher.VelocityBefore, push);
            var lost = MathF.Min(before, before - System.Numerics.Vector3.Dot(now, push));
            if (lost <= 0) return;
            var m1 = toucher.Rigid?.Mass ?? by.Mass;
            var m2 = hit.Piece.Rigid?.Mass ?? body.Mass;
            along = lost * m1 / (m1 + m2);
            SetVelocities(by, now + push * along, by.AngularVelocity);
        }
        if (along <= 0) return;
        SetVelocities(body, (System.Numerics.Vector3)body.Velocity + push * along, body.AngularVelocity);
    }

    /// <summary>Sets a held piece moving again, and with it everything that lies on it.</summary>
    internal void Wake(PhysicsBody pb)
    {
        if (!pb.Resting) return;
        WokenByGame++;
        _waking.Push(pb);
        WakeQueued();
    }

    /// <summary>What lies on a body that starts to move (let go, woken, taken away) is woken too.</summary>
    private void WakeLyingOn(PhysicsBody pb)
    {
        if (pb.LyingOnThis is not { Count: > 0 } above) return;
        foreach (var a in above) { _waking.Push(a); if (a.Resting) WokenBySupport++; }
        above.Clear();
        WakeQueued();
    }

    private void LeaveRest(PhysicsBody pb)
    {
        pb.Resting = false;
        pb.LeftRestAtLook = _touchLooks;
        _restingCount--;
    }

    private void WakeQueued()
    {
        while (_waking.TryPop(out var pb))
        {
            if (!pb.Resting) continue;
            LeaveRest(pb);
            WokenTotal++;
            if (pb.LyingOnThis is { Count: > 0 } above)
            {
                foreach (var a in above) _waking.Push(a);
                above.Clear();
            }
            if (pb.Body is { IsValid: true }) ApplyMotion(pb);
        }
    }
}

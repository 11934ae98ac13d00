using System.Numerics;
using System.Runtime.CompilerServices;
using JBodyType = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const ulong FingerprintStart = 14695981039346656037UL, FingerprintPrime = 1099511628211UL;

    /// <summary>
    /// While set, every step folds the exact pose of every body into <see cref="PoseFingerprint"/>, so two runs can be
    /// compared bit for bit by one number.
    /// </summary>
    public bool TracePoses { get; set; }

    /// <summary>A 64-bit hash (FNV-1a) of every body's position and orientation after every step traced so far.</summary>
    public ulong PoseFingerprint { get; private set; } = FingerprintStart;

    /// <summary>Steps folded into <see cref="PoseFingerprint"/>.</summary>
    public long TracedSteps { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FoldPoses()
    {
        var h = PoseFingerprint;
        h = Fold(h, (uint)_bodies.Count);
        foreach (var pb in _bodies)
        {
            if (pb.Body is not { } body) continue;
            var p = body.Position;
            var q = body.Orientation;
            h = Fold(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Fold(h, BitConverter.SingleToUInt32Bits(p.Y));
            h = Fold(h, BitConverter.SingleToUInt32Bits(p.Z));
            h = Fold(h, BitConverter.SingleToUInt32Bits(q.X));
            h = Fold(h, BitConverter.SingleToUInt32Bits(q.Y));
            h = Fold(h, BitConverter.SingleToUInt32Bits(q.Z));
            h = Fold(h, BitConverter.SingleToUInt32Bits(q.W));
        }
        PoseFingerprint = h;
        TracedSteps++;
    }

    /// <summary>
    /// A developer's aid for runs that should repeat: hashes of the state behind the poses, as name-value words for a
    /// trace line, so that the first thing two runs differ in can be told apart from what follows from it. Before the
    /// last step (with <see cref="TraceBeforeStep"/>): every body's raw simulation record and every touch's contact
    /// points (presolver, prebodydata). After it: touches still waiting for their first push (pending), the step's
    /// hits, velocities, what the rest pass keeps per piece (rest), the touches by their shape pairs (contacts), the
    /// order of the simulation's awake list (order) and the order each body keeps its touches in (contactorder), and
    /// the raw records again (solver, bodydata). The two orders may differ between runs; nothing may depend on them.
    /// </summary>
    public string DescribeHiddenState()
    {
        ulong velocities = FingerprintStart, rest = FingerprintStart, contacts = FingerprintStart, contactOrder = FingerprintStart, order = FingerprintStart;
        var keys = new List<(ulong, ulong, uint, uint, uint)>();
        foreach (var pb in _bodies)
        {
            if (pb.Body is not { } body) continue;
            var v = body.Velocity;
            var w = body.AngularVelocity;
            foreach (var f in (ReadOnlySpan<float>)[v.X, v.Y, v.Z, w.X, w.Y, w.Z]) velocities = Fold(velocities, BitConverter.SingleToUInt32Bits(f));
            rest = Fold(rest, (uint)pb.SlowSteps);
            rest = Fold(rest, (pb.Stirred ? 1u : 0) | (pb.Resting ? 2u : 0) | (body.IsActive ? 4u : 0) | (uint)body.MotionType << 3);
            keys.Clear();
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                keys.Add((cd.Key.Key1, cd.Key.Key2, cd.UsageMask, BitConverter.SingleToUInt32Bits(cd.Contact0.Normal.Y), BitConverter.SingleToUInt32Bits(cd.Contact0.Impulse)));
                contactOrder = Fold(contactOrder, (uint)cd.Key.Key1);
                contactOrder = Fold(contactOrder, (uint)cd.Key.Key2);
            }
            keys.Sort();
            contacts = Fold(contacts, (uint)keys.Count);
            foreach (var (k1, k2, mask, normal, impulse) in keys)
            {
                contacts = Fold(contacts, (uint)k1);
                contacts = Fold(contacts, (uint)k2);
                contacts = Fold(contacts, mask);
                contacts = Fold(contacts, normal);
                contacts = Fold(contacts, impulse);
            }
        }
        foreach (var body in _world.RigidBodies.Active) order = Fold(order, (uint)body.RigidBodyId);
        var (solver, bodies) = HashBodiesAndTouches();
        ulong hits = FingerprintStart;
        foreach (var hit in _impacts)
            foreach (var x in (ReadOnlySpan<float>)[hit.Point.X, hit.Point.Y, hit.Point.Z, hit.Impulse, hit.Speed]) hits = Fold(hits, BitConverter.SingleToUInt32Bits(x));
        // Touches begun but not pushed on yet, in the order of their bodies: what the next steps' hits are made of.
        var waiting = new List<(ulong, ulong, int, Vector3, Vector3)>();
        foreach (var p in _pendingImpacts) waiting.Add((p.Body1.RigidBodyId, p.Body2.RigidBodyId, p.Age, p.Velocity1, p.Velocity2));
        waiting.Sort(static (x, y) => x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : x.Item2 != y.Item2 ? x.Item2.CompareTo(y.Item2) : x.Item3.CompareTo(y.Item3));
        ulong pending = FingerprintStart;
        foreach (var (a, b, age, v1, v2) in waiting)
        {
            pending = Fold(pending, (uint)a);
            pending = Fold(pending, (uint)b);
            pending = Fold(pending, (uint)age);
            foreach (var x in (ReadOnlySpan<float>)[v1.X, v1.Y, v1.Z, v2.X, v2.Y, v2.Z]) pending = Fold(pending, BitConverter.SingleToUInt32Bits(x));
        }
        return FormattableString.Invariant($"{_beforeStep}pending {pending:x16} hits {hits:x16} velocities {velocities:x16} rest {rest:x16} contacts {contacts:x16} order {order:x16} contactorder {contactOrder:x16} solver {solver:x16} bodydata {bodies:x16}");
    }

    /// <summary>While set, the simulation's state is also hashed right before each of its steps (see <see cref="DescribeHiddenState"/>).</summary>
    public bool TraceBeforeStep { get; set; }

    private string _beforeStep = "";

    private void HashBeforeStep()
    {
        var (solver, bodies) = HashBodiesAndTouches();
        _beforeStep = FormattableString.Invariant($"presolver {solver:x16} prebodydata {bodies:x16} ");
    }

    private (ulong Solver, ulong Bodies) HashBodiesAndTouches()
    {
        ulong solver = FingerprintStart, bodies = FingerprintStart;
        var touches = new List<Jitter2.Dynamics.Arbiter>();
        foreach (var pb in _bodies)
        {
            if (pb.Body is not { } body) continue;
            ref var d = ref body.Data;
            // Leaves out the record's place in the simulation's memory and its lock word.
            var raw = System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref d, 1))[8..];
            bodies = FoldBytes(bodies, raw);
            var f = body.Force;
            var t = body.Torque;
            foreach (var x in (ReadOnlySpan<float>)[f.X, f.Y, f.Z, t.X, t.Y, t.Z, body.Friction, body.Restitution, body.Damping.Item1, body.Damping.Item2, SleepTimeOf(body)])
                bodies = Fold(bodies, BitConverter.SingleToUInt32Bits(x));
            bodies = Fold(bodies, (body.AffectedByGravity ? 1u : 0) | (body.EnableCcd ? 2u : 0) | (uint)body.Shapes.Count << 2);
            touches.Clear();
            touches.AddRange(body.Contacts);
            touches.Sort(static (a, b) => a.Handle.Data.Key.Key1 != b.Handle.Data.Key.Key1 ? a.Handle.Data.Key.Key1.CompareTo(b.Handle.Data.Key.Key1) : a.Handle.Data.Key.Key2.CompareTo(b.Handle.Data.Key.Key2));
            foreach (var a in touches)
            {
                ref var cd = ref a.Handle.Data;
                solver = Fold(solver, (uint)cd.Key.Key1);
                solver = Fold(solver, (uint)cd.Key.Key2);
                solver = Fold(solver, cd.UsageMask);
                solver = Fold(solver, (uint)cd.Mode);
                foreach (var x in (ReadOnlySpan<float>)[cd.Restitution, cd.Friction, cd.CcdRelaxationFactor]) solver = Fold(solver, BitConverter.SingleToUInt32Bits(x));
                if ((cd.UsageMask & 1) != 0) solver = FoldBytes(solver, System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref cd.Contact0, 1)));
                if ((cd.UsageMask & 2) != 0) solver = FoldBytes(solver, System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref cd.Contact1, 1)));
                if ((cd.UsageMask & 4) != 0) solver = FoldBytes(solver, System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref cd.Contact2, 1)));
                if ((cd.UsageMask & 8) != 0) solver = FoldBytes(solver, System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref cd.Contact3, 1)));
            }
        }
        return (solver, bodies);
    }

    private static readonly System.Reflection.FieldInfo? SleepTimeField = typeof(JBodyType).GetField("InternalSleepTime", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private static float SleepTimeOf(JBodyType body) => SleepTimeField?.GetValue(body) is float f ? f : float.NaN;

    private static ulong FoldBytes(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) h = (h ^ b) * FingerprintPrime;
        return h;
    }

    private static ulong Fold(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xff)) * FingerprintPrime;
        return h;
    }
}

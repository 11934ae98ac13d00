using System.Runtime.CompilerServices;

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
    /// A developer's aid for runs that should repeat: hashes of the state behind the poses, as words for a trace line
    /// (velocities, what the rest pass keeps per piece, the order of the awake list, the touches by their shape pairs,
    /// and the order the simulation keeps each body's touches in).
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
        return FormattableString.Invariant($"velocities {velocities:x16} rest {rest:x16} contacts {contacts:x16} order {order:x16} contactorder {contactOrder:x16}");
    }

    private static ulong Fold(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xff)) * FingerprintPrime;
        return h;
    }
}

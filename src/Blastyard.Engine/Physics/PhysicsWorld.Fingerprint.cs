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

    private static ulong Fold(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xff)) * FingerprintPrime;
        return h;
    }
}

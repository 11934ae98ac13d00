using System.Numerics;
using System.Runtime.InteropServices;

namespace Blastyard.Engine.Replay;

/// <summary>
/// One recorded pose of one track, packed small because a collapse records thousands a second: the position in full,
/// the rotation in four 16-bit parts (about a thousandth of a degree), the scale in half precision.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 2)]
internal readonly struct ReplayPose
{
    public readonly int Track;
    public readonly Vector3 Position;
    private readonly short _qx, _qy, _qz, _qw;
    private readonly Half _sx, _sy, _sz;

    public ReplayPose(int track, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Track = track;
        Position = position;
        var q = Quaternion.Normalize(rotation);
        // One hemisphere only, so two records of one rotation never differ in sign.
        if (q.W < 0) q = -q;
        _qx = Pack(q.X);
        _qy = Pack(q.Y);
        _qz = Pack(q.Z);
        _qw = Pack(q.W);
        _sx = (Half)scale.X;
        _sy = (Half)scale.Y;
        _sz = (Half)scale.Z;
    }

    public Quaternion Rotation => Quaternion.Normalize(new Quaternion(_qx / 32767f, _qy / 32767f, _qz / 32767f, _qw / 32767f));

    public Vector3 Scale => new((float)_sx, (float)_sy, (float)_sz);

    /// <summary>Bytes one pose takes in the recording.</summary>
    public static int Size => Marshal.SizeOf<ReplayPose>();

    private static short Pack(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767, 32767);
}

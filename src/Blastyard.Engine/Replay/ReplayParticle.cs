using System.Numerics;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Engine.Replay;

/// <summary>One particle of an effect as it was drawn in a recorded moment: where, how big, its colour and its turn.</summary>
public readonly record struct ReplayParticle(Vector3 Position, float Size, uint Rgba, float Rotation, ParticleBlend Blend)
{
    public static uint Pack(Core.Color c) =>
        (uint)ToByte(c.R) << 24 | (uint)ToByte(c.G) << 16 | (uint)ToByte(c.B) << 8 | ToByte(c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tweening;

/// <summary>Interpolations that land exactly on their end points, and the punch and jump shapes.</summary>
internal static class TweenCurves
{
    // a + (b - a) * 1 is not always b in floats; ends must be exact.
    public static float Lerp(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;

    public static Color Lerp(Color a, Color b, float t) => t == 1f ? b : t == 0f ? a : Color.Lerp(a, b, t);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => t == 1f ? b : t == 0f ? a : Quaternion.Slerp(a, b, t);

    /// <summary>
    /// Offset of a punch as a multiple of the punch vector: <paramref name="vibrato"/> half-swings over the duration,
    /// out toward +1 and back toward −<paramref name="elasticity"/>, shrinking linearly to exactly 0 at the end.
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var swing = MathF.Sin(MathF.PI * vibrato * t);
        if (swing < 0f) swing *= elasticity;
        return swing * (1f - t);
    }

    /// <summary>Height of the jump arcs as a multiple of the jump power: <paramref name="jumps"/> parabolas of peak 1, exactly 0 at the ends.</summary>
    public static float JumpArc(float t, int jumps)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var u = t * jumps;
        u -= MathF.Floor(u);
        return 4f * u * (1f - u);
    }
}

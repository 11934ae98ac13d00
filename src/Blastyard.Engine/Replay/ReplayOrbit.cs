using System.Numerics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Replay;

/// <summary>
/// The round the replay camera flies: about the middle of what was recorded, <see cref="Distance"/> out from its box
/// on every side (so a long building is circled by a long oval, never flown through), near enough that it fills at
/// least <see cref="MinHeightShare"/> of the picture's height from everywhere on the round, and at a distance and
/// height where nothing the game names as an obstacle (scenery) stands between the camera and it.
/// </summary>
public readonly record struct ReplayOrbit(Vector3 Centre, float Distance, float Height, float StartAngle, float HalfWidth = 0f, float HalfDepth = 0f)
{
    /// <summary>The least share of the picture's height the recorded thing fills, from anywhere on the circle.</summary>
    public const float MinHeightShare = 1f / 3f;

    // Aimed a little above the least, so rounding and the corners of the box never take it below.
    private const float AimedShare = 0.42f;

    /// <summary>Degrees between two places on the circle that are checked.</summary>
    public const float CheckStepDegrees = 5f;

    /// <summary>Where the camera is at <paramref name="angle"/> radians round the circle.</summary>
    public Vector3 EyeAt(float angle) =>
        Centre + new Vector3(MathF.Sin(angle) * (HalfWidth + Distance), Height, MathF.Cos(angle) * (HalfDepth + Distance));

    /// <summary>
    /// Plans the circle for <paramref name="focus"/>, starting on the side of <paramref name="startEye"/> and going round
    /// <paramref name="sweepRadians"/>, for a camera of vertical field of view <paramref name="fovDegrees"/> and
    /// width-to-height <paramref name="aspect"/>. Of the circles that show the focus large enough, the first that no
    /// obstacle blocks is taken, or the one blocked least.
    /// </summary>
    public static ReplayOrbit Plan(Bounds focus, IReadOnlyList<Bounds> obstacles, Vector3 startEye, float sweepRadians, float fovDegrees, float aspect)
    {
        var centre = focus.Center;
        var flat = startEye - centre;
        var start = MathF.Atan2(flat.X, flat.Z);
        var tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        var radius = MathF.Max(focus.Extents.Length(), 0.5f);
        // Far enough that the whole of it and what flies off it stay in the picture, across its narrower side too.
        var wholeInView = radius / MathF.Min(tanHalf, tanHalf * MathF.Max(aspect, 0.01f)) * 1.5f;
        // Never inside it.
        const float nearest = 1.5f;
        var (halfWidth, halfDepth) = (focus.Extents.X, focus.Extents.Z);
        var angles = Angles(start, sweepRadians);

        ReplayOrbit? best = null;
        var fewest = int.MaxValue;
        foreach (var lift in HeightSteps)
        {
            // Above the middle by its own height, not its length: a long, low bridge is not looked down on from far above.
            var height = MathF.Max(focus.Extents.Y, 1.5f) * lift;
            var framed = MathF.Min(wholeInView, FarthestFilling(focus, height, angles, tanHalf, nearest, wholeInView));
            foreach (var nearer in DistanceSteps)
            {
                var orbit = new ReplayOrbit(centre, MathF.Max(nearest, framed * nearer), height, start, halfWidth, halfDepth);
                var blocked = orbit.BlockedCount(focus, obstacles, angles);
                if (blocked == 0) return orbit;
                if (blocked < fewest)
                {
                    fewest = blocked;
                    best = orbit;
                }
            }
        }
        return best!.Value;
    }

    // A higher circle looks over low scenery; a nearer one comes in front of it. Tried in this order.
    private static readonly float[] HeightSteps = [0.9f, 1.4f, 2f, 2.8f];
    private static readonly float[] DistanceSteps = [1f, 0.82f, 0.66f, 0.5f];

    private static List<float> Angles(float start, float sweep)
    {
        var step = CheckStepDegrees * MathF.PI / 180f;
        var list = new List<float>();
        for (var a = 0f; a <= MathF.Max(sweep, 0f) + 1e-4f; a += step) list.Add(start + a);
        return list;
    }

    /// <summary>The share of the picture's height the focus fills from <paramref name="eye"/>, looking at its middle.</summary>
    public static float HeightShare(Bounds focus, Vector3 eye, float tanHalf)
    {
        var forward = Vector3.Normalize(focus.Center - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float low = float.MaxValue, high = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? focus.Min.X : focus.Max.X, (i & 2) == 0 ? focus.Min.Y : focus.Max.Y, (i & 4) == 0 ? focus.Min.Z : focus.Max.Z);
            var d = c - eye;
            var depth = MathF.Max(Vector3.Dot(d, forward), 0.01f);
            var y = Vector3.Dot(d, up) / (depth * tanHalf);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return (MathF.Min(high, 1f) - MathF.Max(low, -1f)) / 2f;
    }

    /// <summary>The greatest distance at which the focus fills the aimed share from every checked angle.</summary>
    private static float FarthestFilling(Bounds focus, float height, List<float> angles, float tanHalf, float nearest, float farthest)
    {
        var result = farthest;
        foreach (var angle in angles)
        {
            float lo = nearest, hi = farthest;
            if (Share(focus, height, angle, hi, tanHalf) >= AimedShare) continue;
            for (var i = 0; i < 24; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Share(focus, height, angle, mid, tanHalf) >= AimedShare) lo = mid;
                else hi = mid;
            }
            result = MathF.Min(result, lo);
        }
        return result;
    }

    private static float Share(Bounds focus, float height, float angle, float distance, float tanHalf) =>
        HeightShare(focus, new ReplayOrbit(focus.Center, distance, height, 0f, focus.Extents.X, focus.Extents.Z).EyeAt(angle), tanHalf);

    /// <summary>Room kept round an obstacle: the camera passes no nearer, and a sight line no nearer.</summary>
    public const float EyeClearance = 2.5f, SightClearance = 0.3f;

    /// <summary>
    /// How many of the checked places on the circle are too near an obstacle, or see the focus's middle, its foot,
    /// the middle of its top or a corner of its top through one.
    /// </summary>
    public int BlockedCount(Bounds focus, IReadOnlyList<Bounds> obstacles, IReadOnlyList<float> angles)
    {
        Span<Vector3> sights =
        [
            focus.Center, new(focus.Center.X, focus.Max.Y, focus.Center.Z), new(focus.Center.X, focus.Min.Y + 0.5f, focus.Center.Z),
            new(focus.Min.X, focus.Max.Y, focus.Min.Z), new(focus.Max.X, focus.Max.Y, focus.Min.Z),
            new(focus.Min.X, focus.Max.Y, focus.Max.Z), new(focus.Max.X, focus.Max.Y, focus.Max.Z),
        ];
        var blocked = 0;
        foreach (var angle in angles)
        {
            var eye = EyeAt(angle);
            var seen = true;
            foreach (var o in obstacles)
            {
                if (Grown(o, EyeClearance).Contains(eye)) seen = false;
                else
                    foreach (var s in sights)
                        if (Crosses(eye, s, Grown(o, SightClearance)))
                        {
                            seen = false;
                            break;
                        }
                if (!seen) break;
            }
            if (!seen) blocked++;
        }
        return blocked;
    }

    private static Bounds Grown(Bounds b, float by) => new(b.Min - new Vector3(by), b.Max + new Vector3(by));

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Bounds box)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var move = d[axis];
            var min = box.Min[axis];
            var max = box.Max[axis];
            if (MathF.Abs(move) < 1e-6f)
            {
                if (start < min || start > max) return false;
                continue;
            }
            var near = (min - start) / move;
            var far = (max - start) / move;
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }
}

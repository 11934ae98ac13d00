using System.Numerics;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Where a camera of a given look has to stand for a set of points to fill a part of its picture: the tightest
/// place along its line of sight from which every point lies inside the part, centred in it on the looser side.
/// </summary>
public static class ViewFit
{
    /// <summary>
    /// The camera position for <paramref name="points"/> (world) to fit <paramref name="target"/>, a part of the picture
    /// in normalised device units (x from −1 at the left to 1 at the right, y from −1 at the bottom to 1 at the top).
    /// With <paramref name="heightOnly"/> only the picture's height sets the distance: a building longer than any view,
    /// whose length a camera strip shows, is centred and runs off both sides.
    /// </summary>
    /// <remarks>With <paramref name="lowest"/> the camera stands no lower than that height: a camera looking up at a tower
    /// backs off downwards, and in a narrow window would end up under the ground. It climbs first within what keeps
    /// every point in the picture, then straight up, and the building sits lower in the picture than asked.</remarks>
    public static Vector3 CameraPosition(IReadOnlyList<Vector3> points, Quaternion rotation, float fieldOfViewDegrees, float aspect,
        (float Left, float Right, float Bottom, float Top) target, float nearClip = 0.1f, bool heightOnly = false, float? lowest = null)
    {
        if (points.Count == 0) throw new ArgumentException("There is nothing to frame.", nameof(points));
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var ky = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var kx = ky * aspect;
        var (xL, xR, xDepth) = Side(points, right, forward, target.Left, target.Right, kx);
        var (yL, yR, yDepth) = Side(points, up, forward, target.Bottom, target.Top, ky);
        var depth = heightOnly ? yDepth : MathF.Min(xDepth, yDepth);
        // Never so near that a point falls behind the near clip.
        var nearest = float.MaxValue;
        foreach (var p in points) nearest = MathF.Min(nearest, Vector3.Dot(p, forward));
        depth = MathF.Min(depth, nearest - nearClip * 2f);
        // Along each side the camera may stand anywhere that keeps both edges in: the middle of that span.
        var x = (xR + target.Right * kx * depth + xL + target.Left * kx * depth) * 0.5f;
        var y = (yR + target.Top * ky * depth + yL + target.Bottom * ky * depth) * 0.5f;
        var position = right * x + up * y + forward * depth;
        if (lowest is not { } floor || position.Y >= floor) return position;
        if (up.Y > 1e-4f)
        {
            // The highest place along the picture's up that still keeps every point in: c ≤ L + low·k·e.
            var highest = yL + target.Bottom * ky * depth;
            var climb = MathF.Min((floor - position.Y) / up.Y, MathF.Max(0f, highest - y));
            position += up * climb;
        }
        return position.Y >= floor ? position : position with { Y = floor };
    }

    // One side of the picture, along one axis of the camera: a camera at offset c and depth e keeps every point
    // inside both edges when c − low·k·e ≤ L and c − high·k·e ≥ R; both hold with equality at the returned depth.
    private static (float L, float R, float Depth) Side(IReadOnlyList<Vector3> points, Vector3 axis, Vector3 forward, float low, float high, float k)
    {
        var l = float.MaxValue;
        var r = float.MinValue;
        foreach (var p in points)
        {
            var a = Vector3.Dot(p, axis);
            var d = Vector3.Dot(p, forward);
            l = MathF.Min(l, a - low * k * d);
            r = MathF.Max(r, a - high * k * d);
        }
        return (l, r, (l - r) / (MathF.Max(high - low, 1e-4f) * k));
    }
}

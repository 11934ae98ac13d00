/*
 * Keeps one square pixel buffer, its colours multiplied by alpha, that the shape methods paint
 * into and ToRgba reads out. Each shape hands Paint a bounding box and a test for whether a point
 * is inside; Paint turns the box into a range of pixels, counts the samples that pass and blends
 * the colour by that share. The order of calls is the stacking order, since a later shape covers
 * earlier ones.
 */
using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Game.UI.Icons;

/// <summary>
/// Paints the game's icons into RGBA pixels: filled discs, polygons and thick lines in a unit square (0 to 1, y
/// down), each edge smoothed by sampling every pixel 4 × 4 times, painted one over the other.
/// </summary>
internal sealed class IconCanvas
{
    private const int Samples = 4;
    private readonly int _size;
    private readonly Vector4[] _pixels;

    public IconCanvas(int size)
    {
        _size = size;
        _pixels = new Vector4[size * size];
    }

    public void Disc(Vector2 centre, float radius, Color color) =>
        Paint(color, centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.DistanceSquared(p, centre) <= radius * radius);

    public void Ring(Vector2 centre, float inner, float outer, Color color) =>
        Paint(color, centre - new Vector2(outer), centre + new Vector2(outer), p =>
        {
            var d = Vector2.DistanceSquared(p, centre);
            return d <= outer * outer && d >= inner * inner;
        });

    /// <summary>A line of the given width with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width / 2;
        Paint(color, Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half), p => DistanceToSegment(p, a, b) <= half);
    }

    /// <summary>A filled polygon (any winding, even-odd rule).</summary>
    public void Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Paint(color, min, max, p => Inside(points, p));
    }

    /// <summary>A rectangle with round corners of the given radius.</summary>
    public void RoundedRect(Vector2 min, Vector2 max, float radius, Color color) =>
        Paint(color, min, max, p =>
        {
            // q is the nearest point of the rectangle shrunk by the radius. With corners 0 and 1
            // and radius 0.2, (0.05, 0.5) gives q (0.2, 0.5), 0.15 away and inside; (0.05, 0.05)
            // gives (0.2, 0.2), about 0.21 away and cut off. The radius must not exceed half the
            // shorter side.
            var q = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
            return Vector2.DistanceSquared(p, q) <= radius * radius;
        });

    /// <summary>Five points out, five in, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float innerShare = 0.45f)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // With y down, -90° points up; each step adds 36°, and even steps are the outer
            // points.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : outer * innerShare;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>The painted pixels, straight (not premultiplied) RGBA, top row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var a = p.W;
            // Undoes the multiplication by alpha; an untouched pixel has alpha 0 and would
            // otherwise divide by zero.
            var rgb = a > 1e-6f ? new Vector3(p.X, p.Y, p.Z) / a : Vector3.Zero;
            bytes[i * 4] = Byte(rgb.X);
            bytes[i * 4 + 1] = Byte(rgb.Y);
            bytes[i * 4 + 2] = Byte(rgb.Z);
            bytes[i * 4 + 3] = Byte(a);
        }
        return bytes;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Paint(Color color, Vector2 min, Vector2 max, Func<Vector2, bool> inside)
    {
        // The box gets a spare pixel on each side, and the clamp lets a shape hang over the edge
        // without indexing outside the buffer.
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * _size) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * _size) - 1);
        var x1 = Math.Min(_size - 1, (int)MathF.Ceiling(max.X * _size) + 1);
        var y1 = Math.Min(_size - 1, (int)MathF.Ceiling(max.Y * _size) + 1);
        // Premultiplied, so painting one colour over another is a plain blend.
        var src = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2((x + (sx + 0.5f) / Samples) / _size, (y + (sy + 0.5f) / Samples) / _size))) hits++;
                if (hits == 0) continue;
                // With 8 of 16 samples inside, k is 0.5: an opaque colour then adds half of itself
                // and keeps half of what was there.
                var k = hits / (float)(Samples * Samples);
                ref var dst = ref _pixels[y * _size + x];
                dst = src * k + dst * (1f - src.W * k);
            }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // When both ends coincide the division would be 0 / 0, so t stays 0 and the line becomes a
        // disc around a.
        var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // Counts the edges crossed to the right of p; an odd count means inside. Comparing
            // both ends with the same > counts a shared corner once and skips level edges, so b.Y
            // - a.Y is never zero here.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}

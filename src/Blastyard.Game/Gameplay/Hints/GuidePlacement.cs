using System.Numerics;
using Blastyard.Engine.UI;

namespace Blastyard.Game.Gameplay.Hints;

/// <summary>
/// Where a guide's pointing hand and its line go, in window pixels: the hand's fingertip on the edge of what it points
/// at (below it, else above, else beside it), the line as near the hand as it can be; both inside the window and over
/// nothing the player must see or press (the controls, the toy detonator), the line not over what is pointed at.
/// </summary>
public static class GuidePlacement
{
    /// <summary>Where the hand and its line go: the hand's rect and the way its finger points, the line's rect and which of the line's shapes it took.</summary>
    public readonly record struct Place(UiRect Hand, SpriteShape Way, UiRect Line, int LineShape);

    /// <summary>Pixels kept free between the hand, its line and the window's edge.</summary>
    public const float Gap = 6f;

    /// <summary>
    /// Places a square hand of <paramref name="hand"/> pixels pointing at <paramref name="target"/> (a rect, or a
    /// point as an empty rect) and a line of one of <paramref name="lineShapes"/> (sizes in pixels, the first
    /// preferred) in a <paramref name="window"/>, clear of <paramref name="keepClear"/>; the hand bobs up to
    /// <paramref name="bob"/> pixels away from the target, and is kept clear over all of that.
    /// </summary>
    public static Place For(UiRect target, float hand, IReadOnlyList<Vector2> lineShapes, Vector2 window, IReadOnlyList<UiRect> keepClear, float bob)
    {
        Place? fallback = null;
        foreach (var (way, tip) in Tips(target))
        {
            var rest = HandAt(tip, way, hand);
            var swept = Swept(rest, way, bob);
            if (!Inside(swept, window, 0)) continue;
            var placed = new Place(rest, way, default, 0);
            fallback ??= placed with { Line = Beyond(swept, way, lineShapes[0], window), LineShape = 0 };
            if (keepClear.Any(c => Overlaps(swept, c))) continue;
            if (BestLine(swept, way, target, lineShapes, window, keepClear) is { } line) return placed with { Line = line.Rect, LineShape = line.Shape };
        }
        return fallback ?? new Place(HandAt(new Vector2(target.Center.X, target.YMax), SpriteShape.Hand, hand), SpriteShape.Hand,
            default, 0);
    }

    /// <summary>Where the fingertip is in the hand's square (shares of its side), for each way the finger points.</summary>
    public static Vector2 Fingertip(SpriteShape way) => way switch
    {
        SpriteShape.HandDown => new Vector2(0.35f, 0.92f),
        SpriteShape.HandLeft => new Vector2(0.08f, 0.35f),
        SpriteShape.HandRight => new Vector2(0.92f, 0.35f),
        _ => new Vector2(0.35f, 0.08f),
    };

    private static readonly SpriteShape[] Ways = [SpriteShape.Hand, SpriteShape.HandDown, SpriteShape.HandRight, SpriteShape.HandLeft];
    private static readonly float[] Along = [0.5f, 0.3f, 0.7f];

    // Fingertip places in the order tried: below the target pointing up, above it pointing down, left of it pointing
    // right, right of it pointing left; the middle of each edge first, then nearer its ends.
    private static IEnumerable<(SpriteShape Way, Vector2 Tip)> Tips(UiRect t)
    {
        foreach (var way in Ways)
            foreach (var a in Along)
            {
                yield return way switch
                {
                    SpriteShape.Hand => (way, new Vector2(t.X + t.Width * a, t.YMax)),
                    SpriteShape.HandDown => (way, new Vector2(t.X + t.Width * a, t.Y)),
                    SpriteShape.HandRight => (way, new Vector2(t.X, t.Y + t.Height * a)),
                    _ => (way, new Vector2(t.XMax, t.Y + t.Height * a)),
                };
                if (t.Width <= 0 && t.Height <= 0) break;
            }
    }

    private static UiRect HandAt(Vector2 tip, SpriteShape way, float size)
    {
        var at = tip - Fingertip(way) * size;
        return new UiRect(at.X, at.Y, size, size);
    }

    /// <summary>The way from the target to the hand: the hand bobs along it, and its line goes on beyond it first.</summary>
    public static Vector2 Away(SpriteShape way) => way switch
    {
        SpriteShape.HandDown => new Vector2(0, -1),
        SpriteShape.HandLeft => new Vector2(1, 0),
        SpriteShape.HandRight => new Vector2(-1, 0),
        _ => new Vector2(0, 1),
    };

    /// <summary>The rect the hand sweeps while it bobs away from the target and back.</summary>
    public static UiRect Swept(UiRect hand, SpriteShape way, float bob)
    {
        var a = Away(way) * bob;
        return new UiRect(hand.X + MathF.Min(0, a.X), hand.Y + MathF.Min(0, a.Y), hand.Width + MathF.Abs(a.X), hand.Height + MathF.Abs(a.Y));
    }

    private static UiRect Beyond(UiRect hand, SpriteShape way, Vector2 size, Vector2 window)
    {
        var away = Away(way);
        var c = hand.Center + away * (MathF.Abs(away.X) * (hand.Width + size.X) / 2 + MathF.Abs(away.Y) * (hand.Height + size.Y) / 2 + Gap);
        return Clamped(new UiRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), window);
    }

    // The line round the hand at sixteen bearings and a few distances, the nearest clear one; beyond the hand is
    // preferred to beside it, beside it to between it and the target, and a line's first shape to its others.
    private static (UiRect Rect, int Shape)? BestLine(UiRect hand, SpriteShape way, UiRect target, IReadOnlyList<Vector2> shapes,
        Vector2 window, IReadOnlyList<UiRect> keepClear)
    {
        const int bearings = 16, rings = 8;
        var away = Away(way);
        var step = MathF.Max(hand.Width, hand.Height) * 0.25f;
        (UiRect, int)? best = null;
        var bestScore = float.MaxValue;
        for (var s = 0; s < shapes.Count; s++)
        {
            var size = shapes[s];
            for (var b = 0; b < bearings; b++)
            {
                var angle = b * MathF.Tau / bearings;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // The least distance from the hand's middle at which the line clears the hand this way.
                var tx = MathF.Abs(d.X) < 1e-4f ? float.MaxValue : ((hand.Width + size.X) / 2 + Gap) / MathF.Abs(d.X);
                var ty = MathF.Abs(d.Y) < 1e-4f ? float.MaxValue : ((hand.Height + size.Y) / 2 + Gap) / MathF.Abs(d.Y);
                var least = MathF.Min(tx, ty);
                for (var k = 0; k < rings; k++)
                {
                    var c = hand.Center + d * (least + k * step);
                    var r = Clamped(new UiRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), window);
                    var score = Vector2.Distance(r.Center, hand.Center) * (1f + 0.2f * (1f - Vector2.Dot(d, away))) * (1f + 0.5f * s);
                    if (score >= bestScore || !Clear(r, hand, target, window, keepClear)) continue;
                    best = (r, s);
                    bestScore = score;
                }
            }
        }
        return best;
    }

    private static bool Clear(UiRect line, UiRect hand, UiRect target, Vector2 window, IReadOnlyList<UiRect> keepClear) =>
        Inside(line, window, Gap) && !Overlaps(line, hand) && !Overlaps(line, target)
        && !keepClear.Any(c => Overlaps(line, c));

    // Overlap, where an empty target (a point) counts when it lies inside.
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < MathF.Max(b.XMax, b.X + 0.5f) && b.X < a.XMax && a.Y < MathF.Max(b.YMax, b.Y + 0.5f) && b.Y < a.YMax;

    private static bool Inside(UiRect r, Vector2 window, float margin) =>
        r.X >= margin - 0.01f && r.Y >= margin - 0.01f && r.XMax <= window.X - margin + 0.01f && r.YMax <= window.Y - margin + 0.01f;

    private static UiRect Clamped(UiRect r, Vector2 window) => r with
    {
        X = Math.Clamp(r.X, Gap, MathF.Max(Gap, window.X - Gap - r.Width)),
        Y = Math.Clamp(r.Y, Gap, MathF.Max(Gap, window.Y - Gap - r.Height)),
    };
}

using System.Numerics;
using Blastyard.Engine.UI;
using Raylib_cs;
using EColor = Blastyard.Engine.Core.Color;

namespace Blastyard.Desktop.UI;

public sealed partial class UiRenderer
{
    /// <summary>Draws one of the UI's shapes outside a UI frame (the window icon is made from them).</summary>
    internal static void DrawShape(SpriteShape shape, UiRect r, float cornerRadius, EColor color) => DrawShape(shape, r, cornerRadius, color, shadowPass: false, pixelsPerUnit: 1);

    private static void DrawShape(SpriteShape shape, UiRect r, float cornerRadius, EColor color, bool shadowPass, float pixelsPerUnit)
    {
        var c = ToRay(color);
        if (shape == SpriteShape.Rect)
        {
            Raylib.DrawRectangleRec(Rect(r), c);
            return;
        }
        if (shape == SpriteShape.RoundedRect)
        {
            var roundness = Roundness(r, cornerRadius);
            Raylib.DrawRectangleRounded(Rect(r), roundness, CornerSegments(r, roundness, pixelsPerUnit), c);
            if (!shadowPass && r.Height > 8 && cornerRadius >= 0.2f)
            {
                // A soft highlight on the upper half gives buttons and pills a little depth; flat panels stay flat.
                var gloss = new UiRect(r.X + r.Height * 0.08f, r.Y + r.Height * 0.06f, r.Width - r.Height * 0.16f, r.Height * 0.38f);
                var glossRoundness = Roundness(gloss, cornerRadius);
                if (gloss.Width > 0)
                    Raylib.DrawRectangleRounded(Rect(gloss), glossRoundness, CornerSegments(gloss, glossRoundness, pixelsPerUnit), ToRay(new EColor(1, 1, 1, 0.14f * color.A)));
            }
            return;
        }

        // Icons keep their proportions: they draw in the centred square of the rect.
        var s = MathF.Min(r.Width, r.Height);
        var ctr = r.Center;
        var half = s / 2;
        switch (shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleV(ctr, half, c);
                break;
            case SpriteShape.Check:
                Polyline([ctr + new Vector2(-0.36f, 0.02f) * s, ctr + new Vector2(-0.10f, 0.28f) * s, ctr + new Vector2(0.38f, -0.26f) * s], s * 0.14f, c);
                break;
            case SpriteShape.Cross:
                Raylib.DrawLineEx(ctr + new Vector2(-0.3f, -0.3f) * s, ctr + new Vector2(0.3f, 0.3f) * s, s * 0.14f, c);
                Raylib.DrawLineEx(ctr + new Vector2(0.3f, -0.3f) * s, ctr + new Vector2(-0.3f, 0.3f) * s, s * 0.14f, c);
                break;
            case SpriteShape.Arrow:
                Tri(ctr + new Vector2(-0.28f, -0.36f) * s, ctr + new Vector2(-0.28f, 0.36f) * s, ctr + new Vector2(0.36f, 0) * s, c);
                break;
            case SpriteShape.Gear:
                Gear(ctr, half, color);
                break;
            case SpriteShape.Retry:
                Raylib.DrawRing(ctr, half * 0.48f, half * 0.74f, 60, 360, 32, c);
                var tip = ctr + new Vector2(MathF.Cos(-MathF.PI / 3), MathF.Sin(-MathF.PI / 3)) * half * 0.61f;
                Tri(tip + new Vector2(-0.22f, -0.18f) * s, tip + new Vector2(0.16f, 0.2f) * s, tip + new Vector2(0.2f, -0.24f) * s, c);
                break;
            case SpriteShape.Hand or SpriteShape.HandDown or SpriteShape.HandLeft or SpriteShape.HandRight:
                Hand(ctr, s, color, shape);
                break;
        }
    }

    /// <summary>
    /// Segments for a quarter circle of a rounded corner: as few as keep its edge within a quarter of a pixel of the
    /// true curve. The software renderer sets up every triangle on the main thread, and a small pill needs 4, not 16.
    /// Raylib picks its own count below 4, from the radius before the frame's scale, so 4 is the least asked for.
    /// </summary>
    internal static int CornerSegments(UiRect r, float roundness, float pixelsPerUnit)
    {
        var radius = roundness * MathF.Min(r.Width, r.Height) / 2 * pixelsPerUnit;
        if (radius <= MaxCornerError) return MinCornerSegments;
        var step = 2 * MathF.Acos(1 - MaxCornerError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), MinCornerSegments, MaxCornerSegments);
    }

    private const int MinCornerSegments = 4;
    private const int MaxCornerSegments = 16;

    private const float MaxCornerError = 0.25f;

    private static EColor Shade(EColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A triangle in whichever winding raylib draws (visible counter-clockwise on screen).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Polyline(Vector2[] pts, float thick, Raylib_cs.Color c)
    {
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            Raylib.DrawLineEx(pts[i], pts[i + 1], thick, c);
            Raylib.DrawCircleV(pts[i + 1], thick / 2, c);
        }
        Raylib.DrawCircleV(pts[0], thick / 2, c);
    }

    private static void Gear(Vector2 ctr, float half, EColor color)
    {
        var c = ToRay(color);
        for (var i = 0; i < 8; i++)
        {
            var deg = i * 45f;
            var tooth = new Rectangle(ctr.X, ctr.Y, half * 0.34f, half * 1.9f);
            Raylib.DrawRectanglePro(tooth, new Vector2(half * 0.17f, half * 0.95f), deg, c);
        }
        Raylib.DrawCircleV(ctr, half * 0.72f, c);
        Raylib.DrawCircleV(ctr, half * 0.30f, ToRay(Shade(color, 0.55f)));
    }

    /// <summary>The pointing hand: a palm and a raised finger, drawn finger up and turned for the other ways.</summary>
    private static void Hand(Vector2 ctr, float s, EColor color, SpriteShape way)
    {
        var c = ToRay(color);
        var edge = ToRay(Shade(color, 0.75f));
        // Finger up, in units of the icon's size from its middle; the other ways mirror or transpose it.
        var palm = Turned(new UiRect(-0.22f, -0.02f, 0.44f, 0.42f), way, ctr, s);
        var finger = Turned(new UiRect(-0.22f, -0.42f, 0.14f, 0.5f), way, ctr, s);
        Raylib.DrawRectangleRounded(Rect(palm with { X = palm.X + s * 0.02f, Y = palm.Y + s * 0.02f }), 0.6f, 8, edge);
        Raylib.DrawRectangleRounded(Rect(finger with { X = finger.X + s * 0.02f, Y = finger.Y + s * 0.02f }), 1f, 8, edge);
        Raylib.DrawRectangleRounded(Rect(palm), 0.6f, 8, c);
        Raylib.DrawRectangleRounded(Rect(finger), 1f, 8, c);
    }

    private static UiRect Turned(UiRect r, SpriteShape way, Vector2 ctr, float s)
    {
        var t = way switch
        {
            SpriteShape.HandDown => new UiRect(r.X, -(r.Y + r.Height), r.Width, r.Height),
            SpriteShape.HandLeft => new UiRect(r.Y, r.X, r.Height, r.Width),
            SpriteShape.HandRight => new UiRect(-(r.Y + r.Height), r.X, r.Height, r.Width),
            _ => r,
        };
        return new UiRect(ctr.X + t.X * s, ctr.Y + t.Y * s, t.Width * s, t.Height * s);
    }
}

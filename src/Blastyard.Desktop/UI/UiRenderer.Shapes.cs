using System.Numerics;
using Blastyard.Engine.UI;
using Raylib_cs;
using EColor = Blastyard.Engine.Core.Color;

namespace Blastyard.Desktop.UI;

public sealed partial class UiRenderer
{
    /// <summary>Draws one of the UI's shapes outside a UI frame (the window icon is made from them).</summary>
    internal static void DrawShape(SpriteShape shape, UiRect r, float cornerRadius, EColor color) => DrawShape(shape, r, cornerRadius, color, shadowPass: false);

    private static void DrawShape(SpriteShape shape, UiRect r, float cornerRadius, EColor color, bool shadowPass)
    {
        var c = ToRay(color);
        if (shape == SpriteShape.Rect)
        {
            Raylib.DrawRectangleRec(Rect(r), c);
            return;
        }
        if (shape == SpriteShape.RoundedRect)
        {
            Raylib.DrawRectangleRounded(Rect(r), Roundness(r, cornerRadius), 16, c);
            if (!shadowPass && r.Height > 8 && cornerRadius >= 0.2f)
            {
                // A soft highlight on the upper half gives buttons and pills a little depth; flat panels stay flat.
                var gloss = new UiRect(r.X + r.Height * 0.08f, r.Y + r.Height * 0.06f, r.Width - r.Height * 0.16f, r.Height * 0.38f);
                if (gloss.Width > 0)
                    Raylib.DrawRectangleRounded(Rect(gloss), Roundness(gloss, cornerRadius), 12, ToRay(new EColor(1, 1, 1, 0.14f * color.A)));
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
            case SpriteShape.StarFull:
                Star(ctr, half, color, filled: true);
                break;
            case SpriteShape.StarEmpty:
                Star(ctr, half, color, filled: false);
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
            case SpriteShape.Hand:
                Hand(ctr, s, color);
                break;
            case SpriteShape.Coin:
                Raylib.DrawCircleV(ctr + new Vector2(0, s * 0.04f), half * 0.92f, ToRay(Shade(color, 0.7f)));
                Raylib.DrawCircleV(ctr, half * 0.92f, c);
                Raylib.DrawRing(ctr, half * 0.58f, half * 0.70f, 0, 360, 32, ToRay(Shade(color, 0.8f)));
                Raylib.DrawRectangleRounded(Rect(new UiRect(ctr.X - s * 0.06f, ctr.Y - s * 0.22f, s * 0.12f, s * 0.44f)), 1, 8, ToRay(Shade(color, 0.8f)));
                break;
            case SpriteShape.BombStandard:
                Bomb(ctr + new Vector2(-0.04f, 0.06f) * s, half * 0.78f, color, shadowPass);
                break;
            case SpriteShape.BombCluster:
                Bomb(ctr + new Vector2(-0.2f, 0.18f) * s, half * 0.42f, color, shadowPass);
                Bomb(ctr + new Vector2(0.22f, 0.18f) * s, half * 0.42f, color, shadowPass);
                Bomb(ctr + new Vector2(0.0f, -0.14f) * s, half * 0.42f, color, shadowPass);
                break;
            case SpriteShape.BombLaser:
                Laser(ctr, s, color, shadowPass);
                break;
        }
    }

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

    private static Vector2[] StarPoints(Vector2 ctr, float outer)
    {
        var pts = new Vector2[10];
        var inner = outer * 0.45f;
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? outer : inner;
            pts[i] = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        return pts;
    }

    private static void Star(Vector2 ctr, float half, EColor color, bool filled)
    {
        var offset = new Vector2(0, half * 0.08f);
        var pts = StarPoints(ctr + offset * 0.5f, half * 0.96f);
        if (filled)
        {
            var dark = ToRay(Shade(color, 0.72f));
            var shadowPts = StarPoints(ctr + offset, half * 0.96f);
            for (var i = 0; i < 10; i++) Tri(ctr + offset, shadowPts[i], shadowPts[(i + 1) % 10], dark);
            var c = ToRay(color);
            for (var i = 0; i < 10; i++) Tri(ctr + offset * 0.5f, pts[i], pts[(i + 1) % 10], c);
            var light = ToRay(new EColor(1, 1, 1, 0.28f * color.A));
            var hi = StarPoints(ctr + offset * 0.2f, half * 0.5f);
            for (var i = 0; i < 10; i++) Tri(ctr + offset * 0.2f, hi[i], hi[(i + 1) % 10], light);
        }
        else
        {
            var fill = ToRay(color with { A = color.A * 0.45f });
            for (var i = 0; i < 10; i++) Tri(ctr + offset * 0.5f, pts[i], pts[(i + 1) % 10], fill);
            var rim = ToRay(Shade(color, 0.6f) with { A = MathF.Min(1, color.A * 1.2f) });
            for (var i = 0; i < 10; i++) Raylib.DrawLineEx(pts[i], pts[(i + 1) % 10], half * 0.1f, rim);
            for (var i = 0; i < 10; i++) Raylib.DrawCircleV(pts[i], half * 0.05f, rim);
        }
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

    private static void Hand(Vector2 ctr, float s, EColor color)
    {
        var c = ToRay(color);
        var edge = ToRay(Shade(color, 0.75f));
        var palm = new UiRect(ctr.X - s * 0.22f, ctr.Y - s * 0.02f, s * 0.44f, s * 0.42f);
        var finger = new UiRect(ctr.X - s * 0.22f, ctr.Y - s * 0.42f, s * 0.14f, s * 0.5f);
        Raylib.DrawRectangleRounded(Rect(palm with { X = palm.X + s * 0.02f, Y = palm.Y + s * 0.02f }), 0.6f, 8, edge);
        Raylib.DrawRectangleRounded(Rect(finger with { X = finger.X + s * 0.02f, Y = finger.Y + s * 0.02f }), 1f, 8, edge);
        Raylib.DrawRectangleRounded(Rect(palm), 0.6f, 8, c);
        Raylib.DrawRectangleRounded(Rect(finger), 1f, 8, c);
    }

    private static void Bomb(Vector2 ctr, float radius, EColor body, bool shadowPass)
    {
        if (shadowPass)
        {
            Raylib.DrawCircleV(ctr, radius, ToRay(body));
            return;
        }
        var fuseBase = ctr + new Vector2(radius * 0.5f, -radius * 0.78f);
        var neck = new Rectangle(fuseBase.X, fuseBase.Y, radius * 0.42f, radius * 0.32f);
        Raylib.DrawRectanglePro(neck, new Vector2(radius * 0.21f, radius * 0.16f), 35, ToRay(Shade(body, 0.8f)));
        Raylib.DrawCircleV(ctr, radius, ToRay(body));
        Raylib.DrawCircleV(ctr + new Vector2(-radius * 0.35f, -radius * 0.35f), radius * 0.22f, ToRay(new EColor(1, 1, 1, 0.35f * body.A)));
        var fuseEnd = fuseBase + new Vector2(radius * 0.45f, -radius * 0.4f);
        Raylib.DrawLineEx(fuseBase, fuseEnd, MathF.Max(1.5f, radius * 0.12f), ToRay(new EColor(0.55f, 0.42f, 0.28f, body.A)));
        Raylib.DrawCircleV(fuseEnd, radius * 0.2f, ToRay(new EColor(1f, 0.62f, 0.1f, body.A)));
        Raylib.DrawCircleV(fuseEnd, radius * 0.1f, ToRay(new EColor(1f, 0.95f, 0.5f, body.A)));
    }

    private static void Laser(Vector2 ctr, float s, EColor color, bool shadowPass)
    {
        var body = new UiRect(ctr.X - s * 0.17f, ctr.Y - s * 0.30f, s * 0.34f, s * 0.66f);
        Raylib.DrawRectangleRounded(Rect(body), 0.5f, 10, ToRay(shadowPass ? color : Shade(color, 0.75f)));
        if (shadowPass) return;
        Raylib.DrawRectangleRounded(Rect(body with { Width = body.Width * 0.6f }), 0.5f, 10, ToRay(color));
        var cap = new UiRect(ctr.X - s * 0.21f, ctr.Y - s * 0.40f, s * 0.42f, s * 0.14f);
        Raylib.DrawRectangleRounded(Rect(cap), 0.6f, 8, ToRay(new EColor(0.2f, 0.22f, 0.28f, color.A)));
        Raylib.DrawLineEx(ctr + new Vector2(0, -s * 0.40f), ctr + new Vector2(0, -s * 0.50f), s * 0.08f, ToRay(new EColor(1f, 0.25f, 0.3f, color.A)));
        Raylib.DrawCircleV(ctr + new Vector2(0, -s * 0.50f), s * 0.07f, ToRay(new EColor(1f, 0.55f, 0.55f, color.A)));
    }
}

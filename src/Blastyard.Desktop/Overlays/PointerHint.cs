using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Game.Gameplay.Placement;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blastyard.Desktop.Overlays;

/// <summary>Next to the pointer over a placed bomb, the words that say a click takes it back (the halo is in the scene).</summary>
internal static class PointerHint
{
    public static void Draw(GameEngine engine, OverlayFont font)
    {
        if (PlacementGhost.Active is not { RecallTarget: not null }) return;
        var size = Math.Clamp(Raylib.GetScreenHeight() / 50f, 13f, 20f);
        var text = PlacementGhost.RecallHint;
        var extent = font.Measure(text, size);
        var p = engine.Input.PointerPosition + new Vector2(18, 14);
        // Kept inside the window near its right and bottom edges.
        p.X = Math.Min(p.X, Raylib.GetScreenWidth() - extent.X - 16);
        p.Y = Math.Min(p.Y, Raylib.GetScreenHeight() - extent.Y - 12);
        Raylib.DrawRectangleRounded(new Rectangle(p.X - 8, p.Y - 4, extent.X + 16, extent.Y + 8), 0.5f, 8, new Color(20, 24, 32, 200));
        font.Draw(text, p, size, new Color(200, 245, 255, 255));
    }
}

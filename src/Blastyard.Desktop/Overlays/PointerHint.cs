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
        var pointer = engine.Input.PointerPosition;
        var box = extent + new Vector2(16, 8);
        // Beside the pointer, on whichever side lies over no button (below right first), inside the window.
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var corner = ClearPlace.Pick(box,
            [pointer + new Vector2(10, 10), pointer + new Vector2(-10 - box.X, 10), pointer + new Vector2(10, -10 - box.Y), pointer + new Vector2(-10 - box.X, -10 - box.Y),
             new Vector2(Math.Clamp(pointer.X + 10, 0, window.X - box.X), Math.Clamp(pointer.Y + 10, 0, window.Y - box.Y))],
            ClearPlace.Controls(engine), window);
        var p = corner + new Vector2(8, 4);
        Raylib.DrawRectangleRounded(new Rectangle(p.X - 8, p.Y - 4, extent.X + 16, extent.Y + 8), 0.5f, 8, new Color(20, 24, 32, 200));
        font.Draw(text, p, size, new Color(200, 245, 255, 255));
    }
}

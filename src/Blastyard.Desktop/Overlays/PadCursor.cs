using System.Numerics;
using Blastyard.Engine.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blastyard.Desktop.Overlays;

/// <summary>The gamepad's aiming cursor, drawn at the pointer while the pad (not the mouse) moved it last.</summary>
internal static class PadCursor
{
    public static void Draw(GameEngine engine)
    {
        if (!engine.Input.PadPointer.IsCursorShown) return;
        var p = engine.Input.PointerPosition;
        var size = MathF.Max(10f, engine.Screen.Height / 60f);
        // A ring with a dot, dark under light, so it reads over sky, grass and the menus alike.
        Raylib.DrawRing(p, size * 0.8f, size * 1.25f, 0, 360, 32, new Color(20, 28, 40, 200));
        Raylib.DrawRing(p, size * 0.9f, size * 1.12f, 0, 360, 32, new Color(255, 255, 255, 235));
        Raylib.DrawCircleV(p, size * 0.22f, new Color(255, 255, 255, 235));
        Raylib.DrawCircleLinesV(p, size * 0.25f, new Color(20, 28, 40, 200));
    }
}

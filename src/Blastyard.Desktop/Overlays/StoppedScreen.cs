using System.Numerics;
using Blastyard.Desktop.Hosting;
using Raylib_cs;

namespace Blastyard.Desktop.Overlays;

/// <summary>
/// What the window shows when the game cannot go on (a screen or level it needs did not load): the reason, until the
/// player closes the window. A scripted run (--frames) shows it for the frames it has left.
/// </summary>
internal static class StoppedScreen
{
    public const string Heading = "Blastyard cannot go on";

    public static void Show(string reason, int framesLeft, CloseSignal closeSignal)
    {
        using var font = new OverlayFont();
        for (var frame = 0; frame < framesLeft && !Raylib.WindowShouldClose() && !closeSignal.Requested; frame++)
        {
            var width = Raylib.GetScreenWidth();
            var margin = width / 16f;
            var size = Math.Clamp(width / 28f, 14f, 26f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(36, 20, 24, 255));
            var y = margin * 2;
            font.Draw(Heading, new Vector2(margin, y), size * 1.4f, Color.White, bold: true);
            y += size * 2.6f;
            foreach (var line in font.Wrap(reason, size, width - margin * 2))
            {
                font.Draw(line, new Vector2(margin, y), size, new Color(255, 220, 215, 255));
                y += size * 1.35f;
            }
            y += size;
            foreach (var line in font.Wrap("The game's content files are damaged. Close the window to quit.", size * 0.85f, width - margin * 2))
            {
                font.Draw(line, new Vector2(margin, y), size * 0.85f, new Color(200, 180, 180, 255));
                y += size * 1.2f;
            }
            Raylib.EndDrawing();
        }
    }
}

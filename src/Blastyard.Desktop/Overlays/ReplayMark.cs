using System.Numerics;
using Blastyard.Engine.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blastyard.Desktop.Overlays;

/// <summary>While a replay plays, the UI is hidden: a small "REPLAY" mark in a corner and how to skip it are all that show.</summary>
internal static class ReplayMark
{
    public const string Mark = "REPLAY";

    public const string SkipHint = "Click or Esc to skip";

    public static void Draw(GameEngine engine, OverlayFont font)
    {
        if (engine.Replay.Playback is not { } playback) return;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var size = Math.Clamp(h / 34f, 16f, 34f);
        var extent = font.Measure(Mark, size, bold: true);
        var pad = size * 0.45f;
        var x = size * 0.8f;
        var y = size * 0.8f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, extent.X + pad * 3 + size * 0.5f, extent.Y + pad * 1.2f), 0.45f, 8, new Color(12, 14, 20, 170));
        // The recording light blinks, once a second.
        if (playback.Time * 2f / Engine.Replay.InstantReplay.PlaybackSpeed % 2f < 1.3f)
            Raylib.DrawCircleV(new Vector2(x + pad + size * 0.22f, y + (extent.Y + pad * 1.2f) / 2f), size * 0.22f, new Color(235, 50, 45, 255));
        font.Draw(Mark, new Vector2(x + pad * 2 + size * 0.45f, y + pad * 0.6f), size, Color.White, bold: true);

        var hintSize = size * 0.62f;
        var hint = font.Measure(SkipHint, hintSize);
        var hx = (w - hint.X) / 2f;
        var hy = h - hint.Y - size * 1.2f;
        Raylib.DrawRectangleRounded(new Rectangle(hx - pad, hy - pad * 0.5f, hint.X + pad * 2, hint.Y + pad), 0.5f, 8, new Color(12, 14, 20, 140));
        font.Draw(SkipHint, new Vector2(hx, hy), hintSize, new Color(235, 238, 245, 255));

        // How far the replay has come, as a thin line along the bottom.
        var share = playback.Duration > 0 ? Math.Clamp(playback.Time / playback.Duration, 0f, 1f) : 0f;
        Raylib.DrawRectangle(0, h - 4, (int)(w * share), 4, new Color(235, 50, 45, 200));
    }
}

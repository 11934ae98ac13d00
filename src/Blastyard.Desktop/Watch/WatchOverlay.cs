/*
 * Wraps the watcher's error into rows before painting, because the panel's height depends on the
 * row count and it must lie beneath the text. No layout is kept between calls, so a resized window
 * is laid out afresh.
 */
using System.Numerics;
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Overlays;
using Raylib_cs;

namespace Blastyard.Desktop.Watch;

/// <summary>Draws the watcher's error over the game, at the top of the window, until the level loads again.</summary>
internal static class WatchOverlay
{
    public static void Draw(LevelWatcher watcher, OverlayFont font)
    {
        if (watcher.Error is not { } error) return;
        var width = Raylib.GetScreenWidth();
        var margin = 12f;
        // A 600-pixel window gives about 17.6; below 476 the size stays 14, above 748 it stays 22.
        var size = Math.Clamp(width / 34f, 14f, 22f);
        var labelWidth = font.Measure("Component  ", size, bold: true).X;
        // Four margins: one outside and one inside the panel on each side.
        var textWidth = width - margin * 4 - labelWidth;
        var rows = new List<(string Label, string Text)>();
        foreach (var (label, text) in ContentErrorReport.Lines(error))
        {
            var wrapped = font.Wrap(text, size, textWidth);
            // Only the first wrapped line carries the label; the empty ones keep continuation
            // lines in the text column.
            for (var i = 0; i < wrapped.Count; i++) rows.Add((i == 0 ? label : "", wrapped[i]));
        }
        var line = size * 1.3f;
        // The 2.4 lines are the heading's 1.25 plus the advice's 1.15 below, so change them
        // together.
        var height = margin * 2 + line * (rows.Count + 2.4f);
        Raylib.DrawRectangleRec(new Rectangle(margin, margin, width - margin * 2, height), new Color(120, 20, 24, 235));
        Raylib.DrawRectangleLinesEx(new Rectangle(margin, margin, width - margin * 2, height), 2, new Color(255, 120, 110, 255));
        var x = margin * 2;
        var y = margin * 1.6f;
        font.Draw(ContentErrorReport.Heading, new Vector2(x, y), size * 1.15f, Color.White, bold: true);
        y += line * 1.25f;
        font.Draw(ContentErrorReport.Advice, new Vector2(x, y), size * 0.9f, new Color(255, 220, 215, 255));
        y += line * 1.15f;
        foreach (var (label, text) in rows)
        {
            if (label.Length > 0) font.Draw(label, new Vector2(x, y), size, new Color(255, 200, 190, 255), bold: true);
            font.Draw(text, new Vector2(x + labelWidth, y), size, Color.White);
            y += line;
        }
    }
}

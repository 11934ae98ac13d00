/*
 * Writes a JSON snapshot of the engine's state for scripts to read. The public Write gathers the
 * screen stack and the UI elements, then passes them to the internal overload, which can also be
 * given them directly. That overload streams one object in a fixed order: frame, window, stack and
 * elements, then gameplay, physics and drawn where they apply. I/O errors are not caught here, so
 * the caller must handle them.
 */
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay;

namespace Blastyard.Desktop.Cli;

/// <summary>One visible UI element as the dump shows it; the rectangle is in window pixels from the top left.</summary>
public sealed record UiDumpElement(string Path, string Name, float X, float Y, float Width, float Height, string? Text, bool Interactable);

/// <summary>Writes what is on screen after the last frame ("--dump-ui").</summary>
public static class UiDump
{
    /// <summary>
    /// The engine's screen stack (top first, empty without the game's UI) and every visible element in drawing order;
    /// in a window, what the last frame drew too.
    /// </summary>
    public static void Write(string file, GameEngine engine, DrawnFigures? drawn = null)
    {
        var stack = engine.UI.ScreenStackProvider?.Invoke() ?? [];
        // The projection is lazy: each record is made as the writing loop below reaches it.
        var elements = UiQuery.Elements(engine).Select(x =>
            new UiDumpElement(x.Path, x.Name, x.Rect.X, x.Rect.Y, x.Rect.Width, x.Rect.Height, x.Text, x.Interactable));
        Write(file, engine, stack, elements, drawn);
    }

    /// <summary>
    /// Replaces an existing file. The sections are written straight to the stream, so an exception
    /// partway can leave an incomplete file behind.
    /// </summary>
    internal static void Write(string file, GameEngine engine, IReadOnlyList<string> stack, IEnumerable<UiDumpElement> elements, DrawnFigures? drawn = null)
    {
        // The path is made full first because a bare "ui.json" has an empty directory name, which
        // CreateDirectory rejects. A null means a root, where there is no folder to make.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        using var stream = File.Create(file);
        // Declared after the stream so that it is disposed first: the writer flushes its buffered
        // JSON while the stream is still open.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteStartArray("window");
        w.WriteNumberValue(engine.Screen.Width);
        w.WriteNumberValue(engine.Screen.Height);
        w.WriteEndArray();
        w.WriteStartArray("stack");
        foreach (var id in stack) w.WriteStringValue(id);
        w.WriteEndArray();
        w.WriteStartArray("elements");
        foreach (var e in elements)
        {
            w.WriteStartObject();
            w.WriteString("path", e.Path);
            w.WriteString("name", e.Name);
            w.WriteStartArray("rect");
            // Two decimals keep tiny float differences out of the dump: 12.3456 is written as
            // about 12.35.
            w.WriteNumberValue(MathF.Round(e.X, 2));
            w.WriteNumberValue(MathF.Round(e.Y, 2));
            w.WriteNumberValue(MathF.Round(e.Width, 2));
            w.WriteNumberValue(MathF.Round(e.Height, 2));
            w.WriteEndArray();
            // Null and empty text stay distinct: an element without text gets null, one with empty
            // text gets "".
            if (e.Text == null) w.WriteNull("text");
            else w.WriteString("text", e.Text);
            w.WriteBoolean("interactable", e.Interactable);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // Without a captured state the "gameplay" key is left out altogether, not written as null.
        if (GameplayState.Capture(engine) is { } g) WriteGameplay(w, g);
        if (engine.Physics.TracePoses)
        {
            // Two runs of one script compare by these two alone.
            w.WriteStartObject("physics");
            w.WriteNumber("steps", engine.Physics.TracedSteps);
            // Written as a string of at least 16 hexadecimal digits with leading zeros, so 255
            // would read 00000000000000ff. A JSON number could lose digits in readers that hold
            // numbers as doubles.
            w.WriteString("poses", engine.Physics.PoseFingerprint.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        // Left out when the caller passes no figures.
        if (drawn is { } d)
        {
            w.WriteStartObject("drawn");
            w.WriteNumber("pieces", d.Pieces);
            w.WriteNumber("drawCalls", d.DrawCalls);
            w.WriteNumber("fromStillPicture", d.FromStillPicture);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>The level being played, present only while a level is loaded.</summary>
    private static void WriteGameplay(Utf8JsonWriter w, GameplayState g)
    {
        static float R(float v) => MathF.Round(v, 2);
        w.WriteStartObject("gameplay");
        w.WriteNumber("level", g.Level);
        w.WriteNumber("pieces", g.Pieces);
        w.WriteNumber("counted", g.Counted);
        w.WriteNumber("moved", g.Moved);
        // Keeps four decimals where positions keep two, so 0.56789 becomes 0.5679 and not 0.57.
        w.WriteNumber("share", MathF.Round(g.Share, 4));
        w.WriteStartArray("stars");
        foreach (var s in g.Stars) w.WriteBooleanValue(s);
        w.WriteEndArray();
        w.WriteStartArray("stock");
        foreach (var n in g.Stock) w.WriteNumberValue(n);
        w.WriteEndArray();
        w.WriteNumber("selected", g.Selected);
        // Each placed item is an [x, y] pair, in the order the state lists them.
        w.WriteStartArray("placed");
        foreach (var p in g.Placed)
        {
            w.WriteStartArray();
            w.WriteNumberValue(R(p.X));
            w.WriteNumberValue(R(p.Y));
            w.WriteEndArray();
        }
        w.WriteEndArray();
        Rect(w, "building", g.Building);
        Rect(w, "detonator", g.Detonator);
        if (g.Result == null) w.WriteNull("result");
        else w.WriteString("result", g.Result);
        w.WriteEndObject();
    }

    /// <summary>A screen rectangle [x, y, width, height] in window pixels, or null.</summary>
    private static void Rect(Utf8JsonWriter w, string name, (float X, float Y, float Width, float Height)? rect)
    {
        // The key is written even without a rectangle, so a reader finds "building" and
        // "detonator" in each gameplay object.
        if (rect is not { } r)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(r.X, 2));
        w.WriteNumberValue(MathF.Round(r.Y, 2));
        w.WriteNumberValue(MathF.Round(r.Width, 2));
        w.WriteNumberValue(MathF.Round(r.Height, 2));
        w.WriteEndArray();
    }
}

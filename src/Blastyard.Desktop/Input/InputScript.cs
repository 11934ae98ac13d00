using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Input;

/// <summary>What one line of an input script does.</summary>
internal enum ScriptEventKind { Down, Up, Move, Key, KeyDown, KeyUp, Wheel, Pad }

/// <summary>One scripted input event, applied before the frame it names runs.</summary>
internal readonly record struct ScriptEvent(
    int Frame, ScriptEventKind Kind, Vector2 Position = default, Key Key = Key.None, float Wheel = 0,
    PointerButton Button = PointerButton.Left, PadEvent? Pad = null);

/// <summary>A malformed input script; the message names the file and line.</summary>
internal sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A replayable input script: one event a line, "FRAME EVENT ARGS", frames counted from 1; "#" starts a comment.
/// Pointer positions are window pixels from the top left.
/// </summary>
internal sealed partial class InputScript
{
    private readonly Dictionary<int, List<ScriptEvent>> _byFrame = new();

    private InputScript(List<ScriptEvent> events)
    {
        Events = events;
        foreach (var e in events)
        {
            if (!_byFrame.TryGetValue(e.Frame, out var list)) _byFrame[e.Frame] = list = new List<ScriptEvent>();
            list.Add(e);
        }
        LastFrame = events.Count == 0 ? 0 : events.Max(e => e.Frame);
    }

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The last frame that has an event (0 for an empty script).</summary>
    public int LastFrame { get; }

    /// <summary>Largest script that is read: hours of play, far short of a memory problem.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>Longest line: an event is a few words.</summary>
    public const int MaxLineLength = 4096;

    public static InputScript Load(string file)
    {
        string text;
        try
        {
            // Read with a limit, and only a regular file: the path may name something endless or blocking (a device, a pipe).
            if (Engine.Persistence.SmallFile.Problem(file, MaxBytes) is { } notAFile) throw new InputScriptException($"{file}: the input script {notAFile}");
            text = new System.Text.UTF8Encoding(false).GetString(Engine.Persistence.SmallFile.Read(file, MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{file}: cannot read the input script: {e.Message}");
        }
        return Parse(text, file);
    }

    public static InputScript Parse(string text, string name)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length > MaxLineLength)
                throw new InputScriptException($"{name}:{n + 1}: the line is longer than {MaxLineLength / 1024} KiB");
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            events.Add(ParseLine(parts, $"{name}:{n + 1}"));
        }
        return new InputScript(events);
    }

    private static ScriptEvent ParseLine(string[] p, string where)
    {
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new InputScriptException($"{where}: the frame must be a whole number of at least 1, not '{p[0]}'");
        if (p.Length < 2) throw new InputScriptException($"{where}: an event is missing after the frame number");
        var kind = p[1] switch
        {
            "down" => ScriptEventKind.Down,
            "up" => ScriptEventKind.Up,
            "move" => ScriptEventKind.Move,
            "key" => ScriptEventKind.Key,
            "keydown" => ScriptEventKind.KeyDown,
            "keyup" => ScriptEventKind.KeyUp,
            "wheel" => ScriptEventKind.Wheel,
            "pad" => ScriptEventKind.Pad,
            _ => throw new InputScriptException($"{where}: unknown event '{p[1]}' (expected down, up, move, key, keydown, keyup, wheel or pad)"),
        };
        void Args(int count, string form)
        {
            if (p.Length - 2 != count) throw new InputScriptException($"{where}: '{p[1]}' takes {form}");
        }
        float Number(string s)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                throw new InputScriptException($"{where}: '{s}' is not a number");
            return f;
        }
        switch (kind)
        {
            case ScriptEventKind.Pad:
                return new ScriptEvent(frame, kind, Pad: ParsePad(p, where, Number));
            case ScriptEventKind.Key or ScriptEventKind.KeyDown or ScriptEventKind.KeyUp:
                Args(1, $"a key name, e.g. '{p[1]} {(kind == ScriptEventKind.Key ? "Escape" : "LeftControl")}'");
                if (!Enum.TryParse<Key>(p[2], ignoreCase: true, out var key) || key == Key.None || char.IsDigit(p[2][0]) || !Enum.IsDefined(key))
                    throw new InputScriptException($"{where}: unknown key '{p[2]}' (keys are named like Escape, Enter, Space, A, Digit1, F1)");
                return new ScriptEvent(frame, kind, Key: key);
            case ScriptEventKind.Wheel:
                Args(1, "one number, the wheel movement in notches");
                return new ScriptEvent(frame, kind, Wheel: Number(p[2]));
            case ScriptEventKind.Move:
                Args(2, "two numbers, X and Y in window pixels");
                return new ScriptEvent(frame, kind, new Vector2(Number(p[2]), Number(p[3])));
            default:
                if (p.Length - 2 is not (2 or 3))
                    throw new InputScriptException($"{where}: '{p[1]}' takes two numbers, X and Y in window pixels, and a button (left, right or middle; left when left out)");
                var button = p.Length == 4 ? PointerButton.Left : p[4] switch
                {
                    "left" => PointerButton.Left,
                    "right" => PointerButton.Right,
                    "middle" => PointerButton.Middle,
                    _ => throw new InputScriptException($"{where}: unknown button '{p[4]}' (expected left, right or middle)"),
                };
                return new ScriptEvent(frame, kind, new Vector2(Number(p[2]), Number(p[3])), Button: button);
        }
    }

    /// <summary>True when the script has pointer events on or after this frame, so it still owns the pointer.</summary>
    public bool DrivesPointerAt(int frame) => frame <= LastFrame;

    /// <summary>Feeds the events of one frame into the engine's input, in file order.</summary>
    public void Apply(int frame, InputState input)
    {
        if (!_byFrame.TryGetValue(frame, out var list)) return;
        foreach (var e in list)
            switch (e.Kind)
            {
                case ScriptEventKind.Down:
                    input.MovePointer(e.Position);
                    input.PressPointer(e.Button);
                    break;
                case ScriptEventKind.Up:
                    input.MovePointer(e.Position);
                    input.ReleasePointer(e.Button);
                    break;
                case ScriptEventKind.Move:
                    input.MovePointer(e.Position);
                    break;
                case ScriptEventKind.Key:
                    input.PressKey(e.Key);
                    input.ReleaseKey(e.Key);
                    break;
                // Held from its keydown to its keyup, so chords (Ctrl+Z, Shift with a click or the wheel) can be played.
                case ScriptEventKind.KeyDown:
                    input.PressKey(e.Key);
                    break;
                case ScriptEventKind.KeyUp:
                    input.ReleaseKey(e.Key);
                    break;
                case ScriptEventKind.Wheel:
                    input.ScrollWheel(e.Wheel);
                    break;
                case ScriptEventKind.Pad:
                    e.Pad!.Apply(input.Pad);
                    break;
            }
    }
}

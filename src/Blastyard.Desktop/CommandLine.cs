/*
 * Turns the program's arguments into a DesktopOptions record, or throws a CommandLineException
 * whose message names the problem. Parse first walks the arguments, copying the record with one
 * property changed per option, and then checks which options may stand together. Doing the checks
 * last makes the order of the options irrelevant to them. No path is opened or tested here.
 */
using System.Globalization;

namespace Blastyard.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// Null means the option was not given, and the combination checks in Parse rely on that; the
    /// switches start as false.
    /// </summary>
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Mute { get; init; }
    public string? Scene { get; init; }
    public string? InputFile { get; init; }
    public string? DumpUiFile { get; init; }
    public string? MergeScene { get; init; }
    public string? OutFile { get; init; }
    public bool Help { get; init; }
}

/// <summary>A command line the program cannot run with; the message says what is wrong.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

internal static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: Blastyard [options]

          --data-dir DIR       keep the player's data (preferences, logs) in DIR
          --headless           run without a window or audio device (needs --frames)
          --frames N           stop after N frames
          --screenshot FILE    save the last frame as a PNG (needs --frames, not with --headless)
          --mute               play no sound (no audio device is opened)
          --scene NAME         start in the named scene instead of the start-up scene (e.g. sandbox)
          --input FILE         replay an input script: one event a line, "FRAME EVENT ARGS"
          --dump-ui FILE       after the last frame, write the visible UI as JSON to FILE
          --merge-scene NAME   run the mesh merger of the named scene and write the merged mesh (needs --out); no game runs
          --out FILE           where --merge-scene writes the mesh file (e.g. Content/Meshes/Level01Scenery.mesh.json)
          --help               show this text
        """;

    /// <summary>
    /// A repeated option is no error: the last value wins, so "--frames 5 --frames 9" gives 9.
    /// Option names are case-sensitive.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument and moves the shared index past it, so the loop does not
            // read the value as an option. An argument starting with "--" is not accepted as a
            // value: "--data-dir --mute" reports that --data-dir needs one. A single dash passes,
            // so "-5" reaches ParseFrames and is refused there.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
            o = a switch
            {
                "--data-dir" => o with { DataDirectory = Value() },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = ParseFrames(Value()) },
                "--screenshot" => o with { ScreenshotFile = Value() },
                "--mute" => o with { Mute = true },
                "--scene" => o with { Scene = Value() },
                "--input" => o with { InputFile = Value() },
                "--dump-ui" => o with { DumpUiFile = Value() },
                "--merge-scene" => o with { MergeScene = Value() },
                "--out" => o with { OutFile = Value() },
                "--help" or "-h" => o with { Help = true },
                _ => throw new CommandLineException($"unknown option '{a}'"),
            };
        }
        // Help skips the combination checks only; an unknown option or a missing value has already
        // thrown in the loop.
        if (o.Help) return o;
        if (o.OutFile != null && o.MergeScene == null) throw new CommandLineException("--out names the file --merge-scene writes; give --merge-scene NAME too");
        if (o.MergeScene != null)
        {
            if (o.OutFile == null) throw new CommandLineException("--merge-scene needs --out FILE (where the merged mesh goes)");
            // The first option given in this list's order is the one the message names. --mute and
            // --data-dir are not in it and may accompany --merge-scene.
            var run = new[] { ("--headless", o.Headless), ("--frames", o.Frames != null), ("--screenshot", o.ScreenshotFile != null),
                ("--scene", o.Scene != null), ("--input", o.InputFile != null), ("--dump-ui", o.DumpUiFile != null) };
            foreach (var (option, given) in run)
                if (given) throw new CommandLineException($"--merge-scene writes a mesh file and runs no game; leave out {option}");
        }
        // With --merge-scene these three checks cannot fail, since --headless and --screenshot
        // were refused above.
        if (o.Headless && o.Frames == null) throw new CommandLineException("--headless needs --frames N (a headless run must know when to stop)");
        if (o.ScreenshotFile != null && o.Headless) throw new CommandLineException("--screenshot needs a window; leave out --headless");
        if (o.ScreenshotFile != null && o.Frames == null) throw new CommandLineException("--screenshot needs --frames N (the picture is of the last frame)");
        return o;
    }

    private static int ParseFrames(string text)
    {
        // NumberStyles.None allows digits only, so "+5", " 5" and "1,000" are refused while "007"
        // gives 7. Zero parses but fails the lower bound, and a number beyond the int range fails
        // to parse; both get the same message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new CommandLineException($"--frames needs a whole number of at least 1, not '{text}'");
        return n;
    }
}

using System.Globalization;

namespace Blastyard.Desktop.Cli;

/// <summary>
/// The command line: one table of options, read by <see cref="Parse"/> (no disk access) and, for the options that
/// name paths, checked by <see cref="CheckPaths"/> before the first frame. A new option is one line in the table.
/// </summary>
internal static class CommandLine
{
    private static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "keep the player's data (preferences, logs) in DIR", (o, v) => o with { DataDirectory = v }, PathKind.Folder, o => o.DataDirectory),
        new("--headless", null, "run without a window or audio device (needs --frames)", (o, _) => o with { Headless = true }),
        new("--frames", "N", "stop after N frames", (o, v) => o with { Frames = ParseFrames(v!) }),
        new("--screenshot", "FILE", "save the last frame as a PNG (needs --frames, not with --headless)", (o, v) => o with { ScreenshotFile = v }, PathKind.OutputFile, o => o.ScreenshotFile, ".png"),
        new("--mute", null, "play no sound (no audio device is opened)", (o, _) => o with { Mute = true }),
        new("--scene", "NAME", "play the named level (e.g. Level02) after the start-up scene, or start in a scene outside the levels (e.g. sandbox)", (o, v) => o with { Scene = v }),
        new("--build", "[LEVEL]", "start in build mode, on the buildings of a level (e.g. Level07) or on an empty lot", (o, v) => o with { Build = v ?? "" }, OptionalValue: true),
        new("--input", "FILE", "replay an input script: one event a line, \"FRAME EVENT ARGS\"", (o, v) => o with { InputFile = v }, PathKind.InputFile, o => o.InputFile),
        new("--dump-ui", "FILE", "after the last frame, write the visible UI as JSON to FILE", (o, v) => o with { DumpUiFile = v }, PathKind.OutputFile, o => o.DumpUiFile),
        new("--content", "DIR", "read the scenes and templates from DIR instead of the copy next to the program", (o, v) => o with { ContentDirectory = v }, PathKind.ContentFolder, o => o.ContentDirectory),
        new("--watch", null, "reload the level when its scene or a template it uses is saved (not with --headless)", (o, _) => o with { Watch = true }),
        new("--merge-scene", "NAME", "run the mesh merger of the named scene and write its merged mesh (needs --out); no game runs", (o, v) => o with { MergeScene = v }),
        new("--out", "FILE", "where --merge-scene writes the mesh file (e.g. src/Blastyard.Game/Content/Meshes/Level01Scenery.mesh.json), or --export-level the code", (o, v) => o with { OutFile = v }, PathKind.OutputFile, o => o.OutFile, ".mesh.json"),
        new("--export-level", "N", "write saved level N (\"My level N\") as a level code to share (needs --out); no game runs", (o, v) => o with { ExportLevel = ParseLevelNumber(v!) }),
        new("--import-level", "FILE", "add the level in FILE (a level code, or a level scene file) to the saved levels; no game runs", (o, v) => o with { ImportLevel = v }, PathKind.InputFile, o => o.ImportLevel),
        new("--daily", "DATE", "play the building of the day of DATE (YYYY-MM-DD), proving it first when the data folder has no proof of it", (o, v) => o with { Daily = ParseDate("--daily", v!) }),
        new("--prove-daily", "DATE", "prove the building of the day of DATE into the data folder and stop (the game runs this in the background); no game runs", (o, v) => o with { ProveDaily = ParseDate("--prove-daily", v!) }),
        new("--debug", null, "a debug build: the game screen shows the debug buttons (Complete, Fail)", (o, _) => o with { Debug = true }),
        new("--help", null, "show this text", (o, _) => o with { Help = true }, Alias: "-h"),
    ];

    public static string Usage { get; } = "Usage: Blastyard [options]\n\n" + string.Join("\n", Options.Select(o =>
        $"  {(o.Value == null ? o.Name : o.Name + " " + o.Value),-19}  {o.Help}"));

    /// <summary>Set to 1, draws everything every frame instead of starting each frame from the still picture.</summary>
    public const string NoStillPictureVariable = "BLASTYARD_NO_STILL_PICTURE";

    /// <summary>Set to 1, leaves the mouse buttons to the window library's once-a-frame state (for diagnosis).</summary>
    public const string NoButtonReaderVariable = "BLASTYARD_NO_BUTTON_READER";

    /// <summary>Reads the arguments, and the environment's switches through <paramref name="environment"/> (the process's by default).</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new DesktopOptions
        {
            NoStillPicture = environment(NoStillPictureVariable) == "1",
            NoButtonReader = environment(NoButtonReaderVariable) == "1",
        };
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var option = Options.FirstOrDefault(x => x.Name == a || x.Alias == a) ?? throw new CommandLineException($"unknown option '{a}'");
            string? value = null;
            if (option.OptionalValue)
            {
                if (!seen.Add(option.Name)) throw new CommandLineException($"{option.Name} is given twice; give it once");
                if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) value = args[++i];
            }
            else if (option.Value != null)
            {
                // Two values for one option: whichever the program took, it might not be the one meant.
                if (!seen.Add(option.Name)) throw new CommandLineException($"{option.Name} is given twice; give it once");
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                value = args[++i];
                // An empty path would silently mean "the default" or "here"; say so instead.
                if (option.Path != PathKind.None && string.IsNullOrWhiteSpace(value))
                    throw new CommandLineException($"{a} needs a path, not an empty text");
            }
            o = option.Apply(o, value);
        }
        if (o.Help) return o;
        if (o.ImportLevel != null && o.OutFile != null) throw new CommandLineException("--import-level writes into the saved levels; leave out --out");
        if (o.OutFile != null && o.MergeScene == null && o.ExportLevel == null)
            throw new CommandLineException("--out names the file --merge-scene or --export-level writes; give one of them too");
        var commands = new[] { ("--merge-scene", o.MergeScene != null), ("--export-level", o.ExportLevel != null), ("--import-level", o.ImportLevel != null) }
            .Where(c => c.Item2).Select(c => c.Item1).ToList();
        if (commands.Count > 1) throw new CommandLineException($"{commands[0]} and {commands[1]} are each a command of their own; give one of them");
        if (o.ExportLevel != null && o.OutFile == null) throw new CommandLineException("--export-level needs --out FILE (where the code goes)");
        if (o.ExportLevel != null || o.ImportLevel != null) RefuseGameOptions(o, $"{commands[0]} runs no game", ("--build", o.Build != null));
        if (o.MergeScene != null)
        {
            if (o.OutFile == null) throw new CommandLineException("--merge-scene needs --out FILE (where the merged mesh goes)");
            RefuseGameOptions(o, "--merge-scene writes a mesh file and runs no game");
        }
        if (o.Daily != null && (o.Scene != null || o.Build != null)) throw new CommandLineException("--daily says where the game starts, as --scene and --build do; give one of them");
        if (o.ProveDaily != null)
            RefuseGameOptions(o, "--prove-daily proves a building and runs no game", ("--build", o.Build != null), ("--daily", o.Daily != null),
                ("--merge-scene", o.MergeScene != null), ("--out", o.OutFile != null));
        if (o.Build != null && o.Scene != null) throw new CommandLineException("--build and --scene both say where the game starts; give one of them");
        if (o.Headless && o.Frames == null) throw new CommandLineException("--headless needs --frames N (a headless run must know when to stop)");
        if (o.ScreenshotFile != null && o.Headless) throw new CommandLineException("--screenshot needs a window; leave out --headless");
        if (o.ScreenshotFile != null && o.Frames == null) throw new CommandLineException("--screenshot needs --frames N (the picture is of the last frame)");
        if (o.Watch && o.Headless) throw new CommandLineException("--watch needs a window to show the level in; leave out --headless");
        return o;
    }

    /// <summary>
    /// Checks every path the options name before anything runs, so a bad one is one line, not a stack trace after
    /// the last frame. Folders and output folders are created as the run would create them.
    /// </summary>
    public static void CheckPaths(DesktopOptions o)
    {
        foreach (var option in Options)
        {
            if (option.Path == PathKind.None || option.Read?.Invoke(o) is not { } path) continue;
            // A code may go to any text file; only the mesh merger's output has a form of its own.
            var extension = option.Name == "--out" && o.ExportLevel != null ? null : option.Extension;
            var problem = PathCheck.Problem(option.Path, path, extension);
            if (problem != null) throw new PathOptionException($"{option.Name} '{path}': {problem}");
        }
        // Without --data-dir the environment may name the folder; it gets the same check.
        var fromEnvironment = Environment.GetEnvironmentVariable(Engine.Persistence.DataFolder.EnvironmentVariable);
        if (o.DataDirectory == null && !string.IsNullOrWhiteSpace(fromEnvironment)
            && PathCheck.Problem(PathKind.Folder, fromEnvironment) is { } envProblem)
            throw new PathOptionException($"{Engine.Persistence.DataFolder.EnvironmentVariable} '{fromEnvironment}': {envProblem}");
    }

    /// <summary>A command that runs no game takes none of the options that shape a game's run (nor the <paramref name="more"/> it names).</summary>
    private static void RefuseGameOptions(DesktopOptions o, string command, params (string Option, bool Given)[] more)
    {
        (string, bool)[] run = [("--headless", o.Headless), ("--frames", o.Frames != null), ("--screenshot", o.ScreenshotFile != null),
            ("--scene", o.Scene != null), ("--input", o.InputFile != null), ("--dump-ui", o.DumpUiFile != null), ("--watch", o.Watch), .. more];
        foreach (var (option, given) in run)
            if (given) throw new CommandLineException($"{command}; leave out {option}");
    }

    private static int ParseLevelNumber(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new CommandLineException($"--export-level needs the number of a saved level (1 for \"My level 1\"), not '{text}'");
        return n;
    }

    private static DateOnly ParseDate(string option, string text)
    {
        if (!Game.Build.Daily.DailyStore.TryParse(text, out var date))
            throw new CommandLineException($"{option} needs a date as YYYY-MM-DD (2027-01-05), not '{text}'");
        return date;
    }

    private static int ParseFrames(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new CommandLineException($"--frames needs a whole number of at least 1, not '{text}'");
        return n;
    }

    /// <summary>One option: its name, the placeholder of its value (null for a switch), its help line and what it sets.</summary>
    private sealed record Option(
        string Name,
        string? Value,
        string Help,
        Func<DesktopOptions, string?, DesktopOptions> Apply,
        PathKind Path = PathKind.None,
        Func<DesktopOptions, string?>? Read = null,
        string? Extension = null,
        string? Alias = null,
        bool OptionalValue = false);
}

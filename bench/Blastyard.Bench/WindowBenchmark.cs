/*
 * Measures the game's frame times against a bare replay of the same physics, using child processes
 * that talk back through lines on standard output. Run starts a `window-game` child, which lands
 * in RunGame, plays the level with a SolutionDriver and leaves a log file; a `window-bare` child
 * then gets that file, so the order within a round is fixed. Each output line is a key, a space
 * and its values, which Field, Numbers and AddParts pick apart. Run pools the numbers of all
 * rounds and prints medians, ratios and a closing RESULT line.
 */
using System.Diagnostics;
using System.Globalization;
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Hosting;
using Blastyard.Engine.Physics;

namespace Blastyard.Bench;

/// <summary>
/// What a player gets: the game itself in a real window playing a level's reference solution through the pointer,
/// every frame from the detonation to the result timed from swap to swap by the window's own loop; in turn with it,
/// a bare program stepping the same simulation (the game's log of that run, replayed) and drawing it with the same
/// camera, sun and shadow rule. Each round of each is a fresh process; both run uncapped.
/// </summary>
internal static class WindowBenchmark
{
    /// <summary>
    /// Compared strictly: a frame of 33 ms is not counted as slow, one of 33.1 ms is.
    /// </summary>
    private const double SlowFrameMs = 33;

    /// <summary>
    /// Returns 0 whatever the ratios turn out to be, as the goals are only printed. A failed child
    /// shows up as an exception from Child instead.
    /// </summary>
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var level = Option(args, "--level", 15);
        var rounds = Option(args, "--rounds", 3);
        var here = Path.Combine(AppContext.BaseDirectory, "Blastyard.Bench.dll");
        var dir = Path.Combine(Path.GetTempPath(), "blastyard-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var total = Stopwatch.StartNew();
        var game = new List<double>();
        var bare = new List<double>();
        var gameAfter = new List<double>();
        var gameSteps = new List<double>();
        var gameUpdates = new List<double>();
        var bareSteps = new List<double>();
        var gameParts = new Dictionary<string, List<double>>();
        // The bare program's steps are its first part; the rest come as its PART_ lines.
        var bareParts = new Dictionary<string, List<double>> { ["steps"] = bareSteps };
        var lines = new List<string>();
        try
        {
            // Taking turns, rather than running all game rounds first, lets a machine that slows
            // down over time weigh on both sides alike.
            for (var r = 0; r < rounds; r++)
            {
                var log = Path.Combine(dir, $"round{r}.log");
                var g = Child(here, ["window-game", level.ToString(inv), log, .. SimulationChoice.Args]);
                var frames = Frames(g);
                var over = int.Parse(Field(g, "BLASTS_OVER"), inv);
                game.AddRange(frames);
                gameSteps.AddRange(Numbers(g, "STEPS"));
                gameUpdates.AddRange(Numbers(g, "UPDATES"));
                AddParts(g, gameParts);
                // The index counts from this round's first frame, so the cut is made before
                // pooling: with the last blast at frame 40, frames 0 to 40 are dropped and 41
                // onwards kept.
                gameAfter.AddRange(frames.Skip(over + 1));
                lines.Add($"  round {r + 1}, game: {frames.Count} frames, {Field(g, "GAME")}, last blast at frame {over}");
                foreach (var line in g.Where(l => l.StartsWith("PROBLEM ", StringComparison.Ordinal))) lines.Add("    " + line);
                var bl = Child(here, ["window-bare", log, .. SimulationChoice.Args]);
                var b = Frames(bl);
                bare.AddRange(b);
                // This list is also the "steps" entry of bareParts, so the split by part sees
                // these numbers without a second copy.
                bareSteps.AddRange(Numbers(bl, "STEPS"));
                AddParts(bl, bareParts);
                lines.Add($"  round {r + 1}, bare: {b.Count} frames");
                File.Delete(log);
            }
        }
        finally
        {
            // Runs when a child fails too, and takes that round's log with it.
            Directory.Delete(dir, recursive: true);
        }

        // Frames of all rounds form one sample, so a round with more frames weighs more.
        var gs = Stats.Of(game);
        var bs = Stats.Of(bare);
        var settled = Stats.Of(gameAfter);
        string F(double v) => v.ToString("0.00", inv);
        Console.WriteLine($"window: level {level}, its first reference solution played through the pointer in the game's window, {rounds} rounds in turn with the bare program; uncapped, software drawing (llvmpipe under Xvfb); {SimulationChoice.Describe()}");
        foreach (var l in lines) Console.WriteLine(l);
        Console.WriteLine($"  game frame (swap to swap)  median {F(gs.Median)}  p99 {F(gs.P99)}  worst {F(gs.Worst)} ms, over {SlowFrameMs} ms: {game.Count(f => f > SlowFrameMs)} of {game.Count}");
        Console.WriteLine($"  bare frame (swap to swap)  median {F(bs.Median)}  p99 {F(bs.P99)}  worst {F(bs.Worst)} ms, over {SlowFrameMs} ms: {bare.Count(f => f > SlowFrameMs)} of {bare.Count}");
        // Frame i of the one list must be frame i of the other; the driver adds one value to each
        // per measured frame. The remainder is the median of the per-frame differences, which need
        // not equal the difference of the two medians.
        Console.WriteLine($"  of the game frame: the simulation's steps median {F(Stats.Of(gameSteps).Median)}, the engine's update with them {F(Stats.Of(gameUpdates).Median)}, drawing, UI and the rest {F(Stats.Of(game.Select((f, i) => f - gameUpdates[i]).ToList()).Median)} ms");
        Console.WriteLine($"  of the bare frame: the simulation's steps median {F(Stats.Of(bareSteps).Median)}, drawing and the rest {F(Stats.Of(bare.Select((f, i) => f - bareSteps[i]).ToList()).Median)} ms");
        string Split(Dictionary<string, List<double>> parts) => string.Join(", ", parts.Select(kv => $"{kv.Key} {F(Stats.Of(kv.Value).Median)}"));
        Console.WriteLine($"  the game's frame by part (median ms): {Split(gameParts)} (update: input, steps and call-ins; walk: gathering what to draw; draw: the 3D submission; ui: the UI and overlays; swap: the rasteriser's wait and the present)");
        Console.WriteLine($"  the bare frame by part (median ms): {Split(bareParts)}");
        Console.WriteLine($"  ratio  median {(gs.Median / bs.Median).ToString("0.000", inv)} (goal <= 1.15)  p99 {(gs.P99 / bs.P99).ToString("0.000", inv)} (goal <= 1.3)");
        // The worst settled frame is divided by the median of all game frames, blasts included,
        // not by the settled median.
        Console.WriteLine($"  once the blasts are over: game median {F(settled.Median)}, worst {F(settled.Worst)} ms = {(settled.Worst / gs.Median).ToString("0.00", inv)} x the median (goal <= 3)");
        Console.WriteLine($"  run time {total.Elapsed.TotalSeconds:0} s");
        Console.WriteLine(string.Create(inv, $"RESULT window level={level} median_ratio={gs.Median / bs.Median:0.000} p99_ratio={gs.P99 / bs.P99:0.000} slow_frames={game.Count(f => f > SlowFrameMs)}"));
        return 0;
    }

    /// <summary>`window-game LEVEL LOG`: one round of the game; prints its frames and writes its simulation log.</summary>
    public static int RunGame(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var level = int.Parse(args[0], inv);
        var logFile = args[1];
        // A directory of its own for each process, so no round finds data left by another.
        var data = Path.Combine(Path.GetTempPath(), "blastyard-window-data-" + Guid.NewGuid().ToString("N"));
        // Pictures are taken only when --shots and its directory come straight after the log file;
        // elsewhere the option is ignored.
        var driver = new SolutionDriver(level, logFile) { ShotsDirectory = args.Length > 3 && args[2] == "--shots" ? args[3] : null };
        try
        {
            var code = WindowHost.Run(new DesktopOptions { DataDirectory = data, Scene = $"Level{level:00}" }, null, driver);
            if (code != 0) driver.Problems.Add($"the game exited with {code}");
        }
        finally
        {
            try
            {
                // A directory that was never made raises DirectoryNotFoundException, which is an
                // IOException, so it is passed over like a file still in use and the measurements
                // are still printed.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        // Printed before the check below, so that a failing run's problems reach the parent, which
        // puts the child's output in its exception.
        foreach (var p in driver.Problems) Console.WriteLine("PROBLEM " + p);
        // Frames alone are not enough: a run that ends without a result has frame times but no log
        // for the bare program to replay.
        if (driver.FrameMs.Count == 0 || !driver.LogWritten)
        {
            Console.Error.WriteLine("window-game: no detonation was measured");
            return 1;
        }
        Console.WriteLine("FRAMES " + string.Join(' ', driver.FrameMs.Select(f => f.ToString("0.###", inv))));
        Console.WriteLine($"BLASTS_OVER {LastBlastFrame(driver.Log, driver.FrameEnds)}");
        Console.WriteLine("STEPS " + string.Join(' ', driver.StepMs.Select(f => f.ToString("0.###", inv))));
        Console.WriteLine("UPDATES " + string.Join(' ', driver.UpdateMs.Select(f => f.ToString("0.###", inv))));
        foreach (var (name, part) in GameParts)
            Console.WriteLine($"PART_{name} " + string.Join(' ', driver.Parts.Select(p => part(p).ToString("0.###", inv))));
        var gc = driver.Collections;
        Console.WriteLine(string.Create(inv, $"GAME result {driver.Result}, {driver.Stars} stars, collections {gc.Gen0}/{gc.Gen1}/{gc.Gen2} (young/middle/full) pausing {gc.PauseMs:0} ms"));
        return 0;
    }

    /// <summary>The parts of the game's frame, as the window's loop times them.</summary>
    private static readonly (string Name, Func<FrameParts, double> Of)[] GameParts =
    [
        ("host", p => p.HostMs), ("update", p => p.UpdateMs), ("walk", p => p.SceneWalkMs), ("draw", p => p.SceneDrawMs),
        ("ui", p => p.UiMs), ("swap", p => p.SwapMs),
    ];

    /// <summary>Adds each "PART_name" line of a child's output to that part's numbers, in the order they first come.</summary>
    private static void AddParts(List<string> lines, Dictionary<string, List<double>> parts)
    {
        foreach (var line in lines.Where(l => l.StartsWith("PART_", StringComparison.Ordinal)))
        {
            // "PART_swap 1.2 0.9" gives "swap": the five characters of the prefix are skipped and
            // the name ends at the first space.
            var name = line[5..line.IndexOf(' ')];
            if (!parts.TryGetValue(name, out var list)) parts[name] = list = new List<double>();
            // Looks the line up again by name and takes the first match, so a child must print
            // each part once.
            list.AddRange(Numbers(lines, "PART_" + name));
        }
    }

    /// <summary>The last measured frame in which a blast pushed something (blasts push at a point).</summary>
    private static int LastBlastFrame(SimulationLog log, List<int> ends)
    {
        // ends[0] is the log's length before measuring, so frame f - 1 owns the entries from
        // ends[f - 1] up to, not including, ends[f]. With ends 100, 150, 150, 180 and an impulse
        // at entry 160, the answer is frame 2. With no impulse at all it is 0.
        var last = 0;
        for (var f = 1; f < ends.Count; f++)
            for (var i = ends[f - 1]; i < ends[f]; i++)
                if (log.Entries[i].Kind == SimulationLog.Kind.ImpulseAt)
                {
                    // The break leaves only the inner loop; later frames are still searched and
                    // overwrite this.
                    last = f - 1;
                    break;
                }
        return last;
    }

    private static List<string> Child(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read in the background while the loop below drains standard output: a child that filled
        // an unread error pipe would block, and both processes would wait for each other.
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
        p.WaitForExit();
        // Exit code 0 is not enough; without a FRAMES line there would be nothing to compare.
        if (p.ExitCode != 0 || !lines.Any(l => l.StartsWith("FRAMES ", StringComparison.Ordinal)))
            throw new InvalidOperationException($"{string.Join(' ', args)} failed ({p.ExitCode}): {string.Join('\n', lines)}\n{err.Result}");
        return lines;
    }

    private static List<double> Frames(List<string> lines) => Numbers(lines, "FRAMES");

    private static List<double> Numbers(List<string> lines, string key) =>
        Field(lines, key).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// The space after the key keeps a key from matching a longer one that starts the same. A
    /// missing key throws, as First finds nothing.
    /// </summary>
    private static string Field(List<string> lines, string key) => lines.First(l => l.StartsWith(key + " ", StringComparison.Ordinal))[(key.Length + 1)..];

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing option, one with no value after it, or a value that is no integer gives the
        // fallback silently: `--level abc` runs level 15.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private readonly record struct Stats(double Median, double P99, double Worst)
    {
        public static Stats Of(List<double> samples)
        {
            var s = samples.Order().ToArray();
            // No samples give zeros; the indexing below would throw on an empty array.
            if (s.Length == 0) return default;
            // An even count takes the upper of the two middle values. For P99, 200 samples give
            // index 197, the third largest; below 100 samples it is the worst value itself.
            return new Stats(s[s.Length / 2], s[Math.Clamp((int)Math.Ceiling(s.Length * 0.99) - 1, 0, s.Length - 1)], s[^1]);
        }
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Bench;

/// <summary>
/// <c>levels --in-game [--runs K]</c>: every reference solution played by the game program itself, headless, from an
/// input script of the clicks a player would make (Enter on the main menu, each bomb type's button, each bomb's point
/// through the level's camera, the detonate control), K times in fresh processes. A run earns what the game's own
/// result screen shows; a solution passes when every run earns at least its promise and all runs end on the same
/// physics (their pose hashes are equal).
/// </summary>
internal static class InGameCheck
{
    private const string Mark = "SOLUTION ";

    /// <summary>Clicks rounded to whole pixels, as a mouse clicks, rather than the check's exact points.</summary>
    public static bool WholePixels { get; set; }

    private sealed record Play(int Level, string Name, int Stars, string Script, int Frames);

    private sealed record GameRun(int Stars, float Share, string Result, string Poses, string? Problem, string[] Trace);

    /// <summary>The first frame after which the runs' poses differ.</summary>
    private static string FirstParting(IReadOnlyList<GameRun> runs)
    {
        var frames = runs.Min(r => r.Trace.Length);
        for (var i = 0; i < frames; i++)
            if (runs.Select(r => r.Trace[i].Split(' ')[2]).Distinct().Count() > 1) return $"first after frame {i + 1}";
        return "in no traced frame";
    }

    /// <summary>
    /// The child's side: plays each solution of <paramref name="level"/> as the check's player does, in a fresh copy
    /// of the level, and writes the clicks it made, at the frames it made them, as an input script into the folder
    /// (a click after a detonation aims through the camera as it then stands).
    /// </summary>
    public static int WriteScripts(int level, string folder)
    {
        IReadOnlyList<LevelSolution> solutions;
        using (var probe = LevelPlayer.Load(level))
            solutions = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor(probe.Engine.Scenes.ScenePath(level)));
        for (var s = 0; s < solutions.Count; s++)
        {
            var solution = solutions[s];
            using var player = LevelPlayer.Load(level);
            var engine = player.Engine;
            var script = new StringBuilder($"# level {level}, \"{solution.Name}\"\n");
            // Input given before a step is what that frame sees: the next frame's number.
            int Next() => engine.Time.FrameCount + 1;
            void Tap(Vector2 at)
            {
                var f = Next();
                // Exact, so the game's run is the check's own; whole pixels as a mouse gives them, when asked.
                var (x, y) = WholePixels ? (MathF.Round(at.X), MathF.Round(at.Y)) : (at.X, at.Y);
                script.Append(CultureInfo.InvariantCulture, $"{f} down {x:R} {y:R}\n{f + 1} up {x:R} {y:R}\n");
                UiQuery.Tap(engine, at, LevelPlayer.FrameTime);
            }
            script.Append(CultureInfo.InvariantCulture, $"{Next()} key Enter\n");
            player.StartGame();
            var bombs = BombManager.Instance ?? throw new InvalidOperationException($"level {level} has no bomb manager");
            foreach (var step in solution.Steps)
            {
                if (step.BombType >= 0)
                {
                    if (step.BombType != bombs.CurrentBombType)
                        Tap((UiQuery.Find(engine, $"Button_BombType{step.BombType}")
                            ?? throw new InvalidOperationException($"level {level}: no button for bomb type {step.BombType}")).Center);
                    var camera = Camera.Main ?? throw new InvalidOperationException($"level {level} has no camera");
                    var at = camera.WorldToScreenPoint(step.Target);
                    Tap(new Vector2(at.X, at.Y));
                    player.StepSeconds(LevelPlayer.ThrowTime);
                }
                else if (step.Detonate)
                    Tap((UiQuery.Find(engine, "Button_Detonate") ?? throw new InvalidOperationException($"level {level}: no detonate control on screen")).Center);
                else player.StepSeconds(step.Wait);
            }
            var file = Path.Combine(folder, $"level{level:00}-{s}.txt");
            File.WriteAllText(file, script.ToString());
            // Room for the result to come, and a second of its screen.
            var frames = Next() + LevelPlayer.ResultWait * 60 + 60;
            Console.WriteLine($"{Mark}{solution.Stars} {frames} {file} {solution.Name}");
        }
        return 0;
    }

    public static int Run(IReadOnlyList<int> levels, int runs, int processes)
    {
        var folder = Directory.CreateTempSubdirectory("blastyard-in-game-").FullName;
        var keep = false;
        try
        {
            var watch = Stopwatch.StartNew();
            var plays = levels.AsParallel().WithDegreeOfParallelism(Math.Max(1, processes)).SelectMany(l => Scripts(l, folder)).ToList();
            Console.WriteLine($"levels --in-game: {plays.Count} reference solutions, {runs} headless game runs each, {processes} at a time, clicks {(WholePixels ? "on whole pixels" : "at the check's exact points")}");
            var jobs = plays.SelectMany(p => Enumerable.Range(0, runs).Select(r => (Play: p, Round: r))).ToList();
            var results = new ConcurrentDictionary<(Play, int), GameRun>();
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, processes) },
                job => results[(job.Play, job.Round)] = PlayInGame(job.Play, Path.Combine(folder, $"run-{job.Play.Level}-{Math.Abs(job.Play.Name.GetHashCode())}-{job.Round}")));

            Console.WriteLine();
            Console.WriteLine("| level | solution | promised | stars (share) in each run | result | the same physics in every run |");
            Console.WriteLine("|---|---|---|---|---|---|");
            var misses = new List<string>();
            foreach (var play in plays.OrderBy(p => p.Level))
            {
                var own = Enumerable.Range(0, runs).Select(r => results[(play, r)]).ToList();
                var same = own.Select(r => r.Poses).Distinct().Count() == 1;
                Console.WriteLine($"| {play.Level} | {play.Name} | {play.Stars} | {string.Join(" ", own.Select(r => FormattableString.Invariant($"{r.Stars} ({r.Share:0.00})")))} | {string.Join(" ", own.Select(r => r.Result).Distinct())} | {(same ? "yes" : "no")} |");
                foreach (var r in own.Where(r => r.Problem != null)) misses.Add($"level {play.Level} \"{play.Name}\": {r.Problem}");
                if (own.Any(r => r.Stars < play.Stars)) misses.Add($"level {play.Level} \"{play.Name}\": earned {string.Join(", ", own.Select(r => r.Stars))} stars in {runs} runs, promises {play.Stars}");
                if (!same)
                {
                    misses.Add($"level {play.Level} \"{play.Name}\": the runs ended on different physics, {FirstParting(own)}");
                    keep = true;
                }
            }
            Console.WriteLine();
            Console.WriteLine($"run time {watch.Elapsed.TotalSeconds:0} s");
            foreach (var m in misses.Distinct()) Console.WriteLine("MISS " + m);
            Console.WriteLine($"RESULT in-game solutions={plays.Count} runs={runs} passed={plays.Count(p => !misses.Any(m => m.StartsWith($"level {p.Level} \"{p.Name}\"", StringComparison.Ordinal)))}");
            return misses.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (keep) Console.WriteLine($"the runs' frame-by-frame pose hashes (*.poses.txt) are kept in {folder}");
            else try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static List<Play> Scripts(int level, string folder)
    {
        var (code, output) = Bench(["levels", "--in-game-scripts", level.ToString(CultureInfo.InvariantCulture), folder, .. WholePixels ? new[] { "--whole-pixels" } : []]);
        if (code != 0) throw new InvalidOperationException($"level {level}: its scripts were not written (exit {code}): {output}");
        var plays = new List<Play>();
        foreach (var line in output.Split('\n').Where(l => l.StartsWith(Mark, StringComparison.Ordinal)))
        {
            var parts = line[Mark.Length..].TrimEnd('\r').Split(' ', 4);
            plays.Add(new Play(level, parts[3], int.Parse(parts[0], CultureInfo.InvariantCulture), parts[2], int.Parse(parts[1], CultureInfo.InvariantCulture)));
        }
        return plays;
    }

    private static GameRun PlayInGame(Play play, string dataDir)
    {
        var dump = dataDir + ".ui.json";
        var (code, output) = Bench(["game", .. SimulationChoice.Args, "--headless", "--mute", "--scene", $"Level{play.Level:00}", "--input", play.Script,
            "--frames", play.Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--dump-ui", dump], dataDir + ".poses.txt");
        if (code != 0 || !File.Exists(dump)) return new GameRun(0, 0, "none", "", $"the game exited {code}: {output.Trim()}", []);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var gameplay = json.RootElement.GetProperty("gameplay");
        var stars = gameplay.GetProperty("stars").EnumerateArray().Count(s => s.GetBoolean());
        var result = gameplay.GetProperty("result").ValueKind == JsonValueKind.Null ? "none" : gameplay.GetProperty("result").GetString()!;
        var poses = json.RootElement.GetProperty("physics").GetProperty("poses").GetString() ?? "";
        return new GameRun(stars, gameplay.GetProperty("share").GetSingle(), result, poses, result == "none" ? "no result by the last frame" : null,
            File.Exists(dataDir + ".poses.txt") ? File.ReadAllLines(dataDir + ".poses.txt") : []);
    }

    /// <summary>This bench again in a fresh process (the game keeps class-level state): its exit code and output.</summary>
    private static (int Code, string Output) Bench(IEnumerable<string> args, string? poseTrace = null)
    {
        var info = BenchProcess.StartInfo(args);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        if (poseTrace != null) info.Environment[Blastyard.Desktop.Hosting.HeadlessHost.PoseTraceVariable] = poseTrace;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {info.FileName}");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }
}

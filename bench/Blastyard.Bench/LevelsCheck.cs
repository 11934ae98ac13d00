/*
 * Loads the shipped levels, or those of a folder, plays them headless and judges the results, with
 * exit code 0 for no failures, 1 for some and 2 for a folder it cannot use. Run reads the options,
 * hands the special modes to other code, and otherwise makes two rounds through LevelWorkers: the
 * first asks what each level holds, and the second plays jobs built from those answers. The
 * results are grouped by level and go through the printing methods, which write tables and add to
 * one shared list of failures. That list is printed last and decides the exit code, so a new check
 * has to add to it before then.
 */
using System.Diagnostics;
using Blastyard.Engine.Fracture;
using Blastyard.Game;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Probes;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Bench;

/// <summary>
/// The designers' level check: every level loaded and each of its reference solutions played headless through the
/// real components, with what it earned and what the collapse cost.
/// </summary>
internal static class LevelsCheck
{
    /// <summary>Where every piece and the camera stand, for a designer's tools that pick targets.</summary>
    private static void DumpPieces(string file)
    {
        // Both objects come from static state, so a level must already be loaded and not yet
        // disposed when this runs; DumpAll sees to that.
        var root = DemolitionManager.Instance!.BuildingRoot!;
        var camera = Blastyard.Engine.Rendering.Camera.Main!;
        // Numbers are formatted invariantly because a culture with a decimal comma would split one
        // coordinate into two array elements in the JSON.
        static string V(System.Numerics.Vector3 v) => FormattableString.Invariant($"[{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}]");
        var lines = root.IndexedFragments.Select(p => FormattableString.Invariant($"{{ \"name\": \"{p.Name}\", \"at\": {V(p.Transform.Position)}, \"size\": {V(p.Transform.LossyScale)}, \"layer\": {p.SceneObject.Layer} }}"));
        File.WriteAllText(file, $"{{ \"camera\": {V(camera.Transform.Position)}, \"pieces\": [\n{string.Join(",\n", lines)}\n] }}\n");
    }

    /// <summary>
    /// Each solution as window clicks (pixels of the 540 × 960 view, bomb type, or the detonation), for an input
    /// script that plays it in the real window.
    /// </summary>
    private static int PrintClicks(HashSet<int> levels)
    {
        // Takes just the levels named after --level, so without that option nothing is printed.
        foreach (var level in levels)
        {
            // Disposed at the end of each pass, before the next level loads, since the game's
            // class-level state holds one level at a time.
            using var p = LevelPlayer.Load(level);
            p.StartGame();
            var camera = Blastyard.Engine.Rendering.Camera.Main!;
            foreach (var solution in LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor(p.Engine.Scenes.ScenePath(level))))
            {
                Console.WriteLine($"level {level} \"{solution.Name}\" ({solution.Stars} stars)");
                foreach (var step in solution.Steps)
                {
                    // A negative bomb type marks a step that places nothing: it either detonates
                    // or waits.
                    if (step.BombType < 0) Console.WriteLine(step.Detonate ? "  detonate" : $"  wait {step.Wait}");
                    else
                    {
                        // The solution stores a point in the world; the loaded level's own camera
                        // turns it into window pixels, printed as whole numbers.
                        var at = camera.WorldToScreenPoint(step.Target);
                        Console.WriteLine(FormattableString.Invariant($"  bomb {step.BombType} {at.X:0} {at.Y:0}"));
                    }
                }
            }
        }
        return 0;
    }

    /// <summary>
    /// The levels of a folder in the shipped format (a player's saved Levels), by file name; null, with the reason on
    /// standard error, when there are none to play.
    /// </summary>
    private static List<string>? MoreLevels(string folder)
    {
        // A missing folder and a folder without levels both give null, which Run turns into exit
        // code 2 before anything is played.
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"levels: --levels {folder}: there is no such folder");
            return null;
        }
        // GetFiles promises no order, and a level's number comes from its place in this list.
        // Sorting makes this process and its workers, which list the same folder, agree on which
        // number means which file.
        var files = Directory.GetFiles(folder, "*.scene.json").Order(StringComparer.OrdinalIgnoreCase).Select(Path.GetFullPath).ToList();
        if (files.Count == 0) Console.Error.WriteLine($"levels: --levels {folder}: holds no level (no *.scene.json)");
        return files.Count == 0 ? null : files;
    }

    /// <summary>
    /// Runs the mode the arguments ask for and returns the process exit code. The order of the
    /// tests matters: the first mode that matches wins, and the worker mode must come before
    /// anything that would start workers of its own.
    /// </summary>
    public static int Run(string[] args)
    {
        // The pattern for an option with one value: skip up to the option, skip the option itself,
        // take what follows. It gives null when the option is absent or is the last argument.
        var folder = args.SkipWhile(a => a != "--levels").Skip(1).FirstOrDefault();
        // An empty list means that no folder was asked for, while null means that the one asked
        // for cannot be played.
        var moreLevels = folder == null ? [] : MoreLevels(folder);
        if (moreLevels == null) return 2;
        // Filled before the worker branch and before the first load, because a worker gets
        // --levels too and must number the extra levels as its parent does.
        LevelPlayer.MoreLevels.Clear();
        LevelPlayer.MoreLevels.AddRange(moreLevels);
        if (args.Contains("--worker")) return LevelWorkers.Serve();
        if (args.Contains("--dead-wait")) return DeadWaitCheck.Run(args.SkipWhile(a => a != "--dead-wait").Skip(1).TakeWhile(a => !a.StartsWith("--")).Select(int.Parse));
        if (args.SkipWhile(a => a != "--daily").Skip(1).FirstOrDefault() is { } daily) return DailyCheck.Run(daily);
        InGameCheck.WholePixels = args.Contains("--whole-pixels");
        // The pattern needs at least two values after the option, a number and a destination; with
        // fewer it does not match and the ordinary check goes on.
        if (args.SkipWhile(a => a != "--in-game-scripts").Skip(1).ToArray() is [var one, var into, ..]) return InGameCheck.WriteScripts(int.Parse(one), into);
        var infoOnly = args.Contains("--info");
        // Takes numbers up to the next option, so "--level 3 8 --runs 2" gives 3 and 8. An empty
        // set stands for every level in the filters below.
        var only = args.SkipWhile(a => a != "--level").Skip(1).TakeWhile(a => !a.StartsWith("--")).Select(int.Parse).ToHashSet();
        var dump = args.SkipWhile(a => a != "--dump").Skip(1).FirstOrDefault();
        var random = int.Parse(args.SkipWhile(a => a != "--random").Skip(1).FirstOrDefault() ?? "0");
        var gradeAll = args.Contains("--grades");
        // By default half the logical processors, held between 1 and 6: 8 processors give 4
        // workers, 1 gives 1 and 32 give 6.
        var processes = int.Parse(args.SkipWhile(a => a != "--jobs").Skip(1).FirstOrDefault() ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 6).ToString());
        if (args.Contains("--clicks")) return PrintClicks(only);
        var runs = int.Parse(args.SkipWhile(a => a != "--runs").Skip(1).FirstOrDefault() ?? "5");
        if (dump != null) return DumpAll(only, dump);
        var watch = Stopwatch.StartNew();
        int levelCount;
        // Level numbers are scene indexes starting at 1, so scene 0 is left out of the count. The
        // probe is disposed at once, as it is needed only for this number.
        using (var probe = LevelPlayer.Load(1)) levelCount = probe.Engine.Scenes.SceneCount - 1;
        // Numbers outside the range drop out here without a message, since the range is what gets
        // filtered.
        var levels = Enumerable.Range(1, levelCount).Where(l => only.Count == 0 || only.Contains(l)).ToList();
        if (args.Contains("--in-game")) return InGameCheck.Run(levels, runs, processes);
        if (folder != null)
        {
            // The folder's levels follow the shipped ones in the list, and only they are played.
            LevelWorkers.MoreLevelsFolder = Path.GetFullPath(folder);
            // With 12 levels in all, 2 of them from the folder, the first is 12 - 2 + 1 = 11, and
            // levels 11 and 12 are played.
            var first = levelCount - moreLevels.Count + 1;
            levels = Enumerable.Range(first, moreLevels.Count).Where(l => only.Count == 0 || only.Contains(l)).ToList();
            for (var i = 0; i < moreLevels.Count; i++) Console.WriteLine($"level {first + i}: {moreLevels[i]}");
        }

        // First round, one job a level. The level numbers are distinct, as the dictionary needs,
        // and a worker that dies still yields an error answer with its level, so the lookups by
        // level below find an entry.
        var infos = LevelWorkers.Run(levels.Select(l => new LevelJob(l, LevelJob.Info, 0)).ToList(), processes).ToDictionary(i => i.Level);
        var failures = new List<string>();
        // Levels that failed to load are reported here with their problems, and the loop below
        // leaves them out so that nothing is listed twice.
        foreach (var bad in infos.Values.Where(i => i.Result == "error")) failures.Add($"level {bad.Level}: did not load: {string.Join("; ", bad.Problems)}");
        // A level teaches its idea in one line on its fail screen: a level without one is not ready.
        foreach (var info in infos.Values.Where(i => i.Result != "error").OrderBy(i => i.Level))
            foreach (var problem in info.Problems) failures.Add($"level {info.Level}: {problem}");
        // The info mode ends before any play, but problems found while loading still make the exit
        // code 1.
        if (infoOnly)
        {
            PrintInfo(levels, infos);
            foreach (var f in failures) Console.WriteLine("MISS " + f);
            return failures.Count == 0 ? 0 : 1;
        }

        // Second round: the jobs depend on the first round's answers for piece counts, solutions,
        // stock and storeys.
        var jobs = new List<LevelJob>();
        // Big levels first, so the last jobs left are short ones and the workers finish together.
        foreach (var level in levels.OrderByDescending(l => infos[l].Pieces))
        {
            var info = infos[level];
            // The job's index is the solution's place in the list; PrintSolutions uses it to find
            // the name again.
            for (var i = 0; i < info.Solutions.Count; i++) jobs.Add(new LevelJob(level, LevelJob.Solution, i));
            // The length is tested first because a stock list may be too short to have a laser
            // entry. There is one job a storey, with the storey's place as its index.
            if (info.Stock.Count > LevelPlayer.LaserType && info.Stock[LevelPlayer.LaserType] > 0)
                for (var i = 0; i < info.Storeys.Count; i++) jobs.Add(new LevelJob(level, LevelJob.Laser, i));
            // Here the index is the number of bombs, from 1 up to GradeSlots, and not a place in a
            // list. PrintGrades relies on neighbours differing by one bomb.
            if (gradeAll || GradedLevels.Contains(level))
                for (var bombs = 1; bombs <= LevelPlayer.GradeSlots; bombs++) jobs.Add(new LevelJob(level, LevelJob.Graded, bombs));
            if (random <= 0) continue;
            // The foot row is played only along with random layouts, because the difficulty table
            // is what reads both.
            jobs.Add(new LevelJob(level, LevelJob.Foot, 0));
            for (var i = 0; i < random; i++) jobs.Add(new LevelJob(level, LevelJob.Random, i));
        }
        Console.WriteLine($"levels: {levelCount} level scenes, {jobs.Count} plays headless in {processes} worker processes, physics single-threaded, " +
            $"random seed {LevelPlayer.Seed}, frames of 1/60 s" + (random > 0 ? $", {random} random layouts a level" : ""));
        var done = 0;
        var results = LevelWorkers.Run(jobs, processes, _ =>
        {
            // LevelWorkers calls this under its lock, so the plain increment is not raced by the
            // worker threads. Progress goes to standard error to keep the tables on standard
            // output whole.
            if (++done % 25 == 0) Console.Error.WriteLine($"  {done} of {jobs.Count} plays, {watch.Elapsed.TotalSeconds:0} s");
        });
        // Built from the levels and not from the results, so a level without plays gets an empty
        // list and the lookups in the tables do not throw.
        var byLevel = levels.ToDictionary(l => l, l => results.Where(r => r.Level == l).ToList());

        // The printing methods add to the failures as they go, so all of them must run before the
        // MISS lines and the exit code.
        var solved = PrintSolutions(levels, infos, byLevel, failures);
        PrintLasers(levels, infos, byLevel, failures);
        PrintGrades(levels, byLevel, failures);
        if (random > 0) PrintDifficulty(levels, infos, byLevel, random, failures);
        Console.WriteLine();
        Console.WriteLine($"run time {watch.Elapsed.TotalSeconds:0} s");
        foreach (var f in failures) Console.WriteLine("MISS " + f);
        Console.WriteLine($"RESULT levels count={levels.Count} solved={solved}");
        if (random > 0) Console.WriteLine(DifficultyLine(levels, byLevel));
        // The exit code follows the failures and not the solved count: a level can be solved and
        // still miss a laser, grade or difficulty check.
        return failures.Count == 0 ? 0 : 1;
    }

    private static string Stock(LevelJobResult info) => string.Join("/", info.Stock);

    private static void PrintInfo(List<int> levels, Dictionary<int, LevelJobResult> infos)
    {
        Console.WriteLine("| level | structures | pieces | probes | barrels | bombs (std/cluster/laser) | storeys | solutions |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var l in levels)
        {
            var i = infos[l];
            Console.WriteLine($"| {l} | {i.Structures} | {i.Pieces} | {i.Probes} | {i.Barrels} | {Stock(i)} | {i.Storeys.Count} | {string.Join("; ", i.Solutions.Select(s => $"{s.Name} ({s.Stars})"))} |");
        }
    }

    /// <summary>The reference solutions; returns how many levels had every one pass.</summary>
    private static int PrintSolutions(List<int> levels, Dictionary<int, LevelJobResult> infos, Dictionary<int, List<LevelJobResult>> byLevel, List<string> failures)
    {
        Console.WriteLine();
        Console.WriteLine("| level | structures | pieces | probes | barrels | bombs (std/cluster/laser) | solution | promised | stars | share | moved share | result | frame median ms | frame p99 ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var solved = 0;
        foreach (var level in levels)
        {
            var info = infos[level];
            var plays = byLevel[level].Where(r => r.Kind == LevelJob.Solution).OrderBy(r => r.Index).ToList();
            // A level without solution plays gets a row of dashes and one failure; skipping the
            // rest keeps it out of the solved count, which it would otherwise enter with nothing
            // having failed.
            if (plays.Count == 0)
            {
                Console.WriteLine($"| {level} | {info.Structures} | {info.Pieces} | {info.Probes} | {info.Barrels} | {Stock(info)} | – | – | – | – | – | – | – | – |");
                failures.Add($"level {level}: no reference solution");
                continue;
            }
            var all = true;
            foreach (var r in plays)
            {
                var name = info.Solutions.ElementAtOrDefault(r.Index)?.Name ?? r.Name;
                Console.WriteLine($"| {level} | {info.Structures} | {info.Pieces} | {info.Probes} | {info.Barrels} | {Stock(info)} | {name} | {r.Promised} | {r.Stars} | {r.Share:0.00} | {r.MovedShare:0.00}{(r.ShareIsHonest ? "" : " ≠")} | {r.Result} | {Ms(r.FrameMedianMs)} | {Ms(r.FrameP99Ms)} |");
                if (!r.Passed)
                {
                    all = false;
                    failures.Add($"level {level} \"{name}\": promised {r.Promised}, earned {r.Stars} ({r.Result}, share {r.Share:0.000})" + (r.Problems.Count > 0 ? "; " + string.Join("; ", r.Problems) : ""));
                }
                // A share that does not match the pieces moved spoils the solution even when it
                // earned the promised stars.
                if (!r.ShareIsHonest)
                {
                    all = false;
                    failures.Add(DishonestShare(level, $"\"{name}\"", r));
                }
            }
            // Looks at the stars the solutions promise, not those earned, and leaves the solved
            // count alone.
            if (!info.Solutions.Any(s => s.Stars == 3)) failures.Add($"level {level}: no three-star reference solution");
            if (all) solved++;
        }
        return solved;
    }

    /// <summary>
    /// NaN stands for no measured time and prints as a dash.
    /// </summary>
    private static string Ms(double ms) => double.IsNaN(ms) ? "–" : ms.ToString("0.0");

    private static string DishonestShare(int level, string what, LevelJobResult r) =>
        $"level {level} {what}: share {r.Share:0.00} but moved {r.Moved} of {r.Pieces} pieces, {r.MovedShare:0.00} of the full count (more than {LayoutResult.HonestShareTolerance:0.00} apart)";

    /// <summary>Levels whose three-star idea is the laser may give it more; elsewhere a laser alone earns a star at most.</summary>
    private static bool IsLaserLevel(LevelJobResult info) => info.Solutions.Any(s => s.Stars == 3 && s.Name.Contains("laser", StringComparison.OrdinalIgnoreCase));

    /// <summary>Most stars one laser alone may earn on a level whose idea is not the laser.</summary>
    private const int LaserAloneMostStars = 1;

    private static void PrintLasers(List<int> levels, Dictionary<int, LevelJobResult> infos, Dictionary<int, List<LevelJobResult>> byLevel, List<string> failures)
    {
        Console.WriteLine();
        Console.WriteLine("One laser alone at each storey:");
        Console.WriteLine();
        Console.WriteLine("| level | storey heights (m): stars | most stars | the level's idea is the laser |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var level in levels)
        {
            var info = infos[level];
            var plays = byLevel[level].Where(r => r.Kind == LevelJob.Laser).OrderBy(r => r.Index).ToList();
            if (plays.Count == 0)
            {
                Console.WriteLine($"| {level} | no laser in the stock | – | – |");
                continue;
            }
            var laserLevel = IsLaserLevel(info);
            Console.WriteLine($"| {level} | {string.Join(", ", plays.Select(r => FormattableString.Invariant($"{info.Storeys[r.Index]:0.0}: {r.Stars}")))} | {plays.Max(r => r.Stars)} | {(laserLevel ? "yes" : "no")} |");
            // One play can add several failures, as the three tests are independent. The job's
            // index points into the storeys, which gives the height for the message.
            foreach (var r in plays)
            {
                if (r.Result == "error" || r.Problems.Count > 0) failures.Add($"level {level} laser at {info.Storeys[r.Index]:0.0} m: {string.Join("; ", r.Problems)}");
                if (!laserLevel && r.Stars > LaserAloneMostStars)
                    failures.Add($"level {level}: one laser alone at {info.Storeys[r.Index]:0.0} m earns {r.Stars} stars, though no three-star solution is about the laser");
                if (!r.ShareIsHonest) failures.Add(DishonestShare(level, $"laser at {info.Storeys[r.Index]:0.0} m", r));
            }
        }
    }

    /// <summary>Levels whose collapse must follow the damage: a bomb more along the foot brings more down, in steps.</summary>
    private static readonly HashSet<int> GradedLevels = [3, 8, 10];

    /// <summary>A share under this, then a full meter for one bomb more, is all or nothing.</summary>
    private const float GradeLowShare = 0.2f;

    /// <summary>How far a share may fall for one bomb more before it counts as falling (the bombs land apart).</summary>
    private const float GradeSlack = 0.02f;

    private static void PrintGrades(List<int> levels, Dictionary<int, List<LevelJobResult>> byLevel, List<string> failures)
    {
        // Picks levels by the plays they have, so it follows both GradedLevels and --grades
        // without repeating that choice; with none, no table is printed.
        var graded = levels.Where(l => byLevel[l].Any(r => r.Kind == LevelJob.Graded)).ToList();
        if (graded.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine($"Standard bombs along the foot, from the building's left, {LevelPlayer.GradeSlots} places across it (share of the building down, stars):");
        Console.WriteLine();
        Console.WriteLine($"| level | {string.Join(" | ", Enumerable.Range(1, LevelPlayer.GradeSlots).Select(b => b == 1 ? "1 bomb" : $"{b} bombs"))} | in steps |");
        Console.WriteLine($"|---|{string.Concat(Enumerable.Repeat("---|", LevelPlayer.GradeSlots))}---|");
        foreach (var level in graded)
        {
            var plays = byLevel[level].Where(r => r.Kind == LevelJob.Graded).OrderBy(r => r.Index).ToList();
            var faults = new List<string>();
            for (var i = 0; i < plays.Count; i++)
            {
                var r = plays[i];
                if (r.Result == "error" || r.Problems.Count > 0) failures.Add($"level {level} {r.Name}: {string.Join("; ", r.Problems)}");
                if (!r.ShareIsHonest) failures.Add(DishonestShare(level, r.Name, r));
                if (i == 0) continue;
                var before = plays[i - 1];
                // With a slack of 0.02, a fall from 0.50 to 0.49 passes, but one to 0.47 is a
                // fault because it lies under 0.48.
                if (r.Share < before.Share - GradeSlack) faults.Add($"{r.Name} bring down less than {before.Name} ({r.Share:0.00} after {before.Share:0.00})");
                // Going from 0.15 to 1.00 is a fault, from 0.25 to 1.00 is not. The full building
                // is tested as 0.999 to leave room for rounding.
                if (before.Share < GradeLowShare && r.Share >= 0.999f) faults.Add($"{before.Name} bring down {before.Share:0.00}, one more the whole building");
            }
            // The last column speaks only of the steps between plays; errors and dishonest shares
            // go to the failures without changing it.
            Console.WriteLine($"| {level} | {string.Join(" | ", plays.Select(r => $"{r.Share:0.00} ({r.Stars})"))} | {(faults.Count == 0 ? "yes" : "no")} |");
            foreach (var f in faults) failures.Add($"grades: level {level}: {f}");
        }
    }

    /// <summary>What the goals of the ladder ask of the random player and the foot row.</summary>
    private const double SpearmanGoal = -0.7;
    /// <summary>
    /// Held against the lower of the two means, so both opening levels have to reach it.
    /// </summary>
    private const double FirstTwoMeanGoal = 1.5;
    private const double LastFourThreeStarGoal = 1.0 / 7.0;
    /// <summary>
    /// Lowered to the number of levels when fewer than this are checked, so a short run can still
    /// meet it.
    /// </summary>
    private const int FootRowAtMostOneStarLevelsGoal = 8;
    private const int StarredRandomLayoutsGoal = 2;

    private static List<LevelJobResult> Randoms(List<LevelJobResult> plays) => plays.Where(r => r.Kind == LevelJob.Random).OrderBy(r => r.Index).ToList();

    /// <summary>
    /// Gives 0 when the level has no random plays, as Average would throw on an empty list.
    /// </summary>
    private static double MeanStars(List<LevelJobResult> plays) => Randoms(plays) is { Count: > 0 } r ? r.Average(x => x.Stars) : 0;

    /// <summary>
    /// The cast keeps the fraction: 1 of 7 gives 0.143, where whole-number division would give 0.
    /// </summary>
    private static double ThreeStarShare(List<LevelJobResult> plays) => Randoms(plays) is { Count: > 0 } r ? r.Count(x => x.Stars == 3) / (double)r.Count : 0;

    private static LevelJobResult? Foot(List<LevelJobResult> plays) => plays.FirstOrDefault(r => r.Kind == LevelJob.Foot);

    private static void PrintDifficulty(List<int> levels, Dictionary<int, LevelJobResult> infos, Dictionary<int, List<LevelJobResult>> byLevel, int k, List<string> failures)
    {
        Console.WriteLine();
        Console.WriteLine($"{k} random layouts a level and a row along the foot:");
        Console.WriteLine();
        Console.WriteLine("| level | pieces | bombs | random: 0 / 1 / 2 / 3 stars | three-star share | mean stars | foot row | shares not what came down |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var level in levels)
        {
            var plays = byLevel[level];
            var randoms = Randoms(plays);
            var foot = Foot(plays);
            var counts = Enumerable.Range(0, 4).Select(s => randoms.Count(r => r.Stars == s));
            // The "or" joins the two kinds inside the pattern, so the honesty test applies to both
            // of them.
            var dishonest = plays.Where(r => r.Kind is LevelJob.Random or LevelJob.Foot && !r.ShareIsHonest).ToList();
            Console.WriteLine($"| {level} | {infos[level].Pieces} | {Stock(infos[level])} | {string.Join(" / ", counts)} | {ThreeStarShare(plays):0%} | {MeanStars(plays):0.00} | {foot?.Stars.ToString() ?? "–"} | {dishonest.Count} |");
            foreach (var r in plays.Where(r => r.Kind is LevelJob.Random or LevelJob.Foot))
            {
                // Names the layout by its seed, worked out from level and index, so that a failing
                // one can be told apart and found again.
                var what = r.Kind == LevelJob.Foot ? "foot row" : $"random layout {LevelJob.SeedOf(level, r.Index)}";
                // Only an error fails the check here; other problems of a random or foot play are
                // just printed under the level's row.
                if (r.Result == "error") failures.Add($"level {level} {what}: {string.Join("; ", r.Problems)}");
                else if (r.Problems.Count > 0) Console.WriteLine($"  level {level} {what}: {string.Join("; ", r.Problems)}");
                if (!r.ShareIsHonest) failures.Add(DishonestShare(level, what, r));
            }
        }
        var (spearman, firstTwo, lastFour) = Goals(levels, byLevel);
        // A level without a foot play gives null, which does not match the pattern and so is not
        // counted.
        var footAtMostOne = levels.Count(l => Foot(byLevel[l]) is { Stars: <= 1 });
        Console.WriteLine();
        void Goal(bool met, string text)
        {
            Console.WriteLine($"{(met ? "met   " : "missed")} {text}");
            if (!met) failures.Add("difficulty: " + text);
        }
        Goal(spearman <= SpearmanGoal, $"Spearman rank correlation of level and mean stars {spearman:0.00} (goal ≤ {SpearmanGoal})");
        Goal(firstTwo >= FirstTwoMeanGoal, $"the lower mean stars of the first two levels {firstTwo:0.00} (goal ≥ {FirstTwoMeanGoal})");
        foreach (var l in levels.Take(2))
            Goal(Foot(byLevel[l]) is { Stars: >= 1 }, $"level {l}'s foot row passes ({Foot(byLevel[l])?.Stars ?? 0} stars)");
        // The small allowance keeps a share of exactly one in seven from missing the goal through
        // floating-point rounding.
        Goal(lastFour <= LastFourThreeStarGoal + 1e-9, $"the highest three-star share of the last four levels {lastFour:0%} (goal ≤ 1 in 7)");
        Goal(footAtMostOne >= Math.Min(FootRowAtMostOneStarLevelsGoal, levels.Count), $"the foot row earns at most one star on {footAtMostOne} levels (goal ≥ {FootRowAtMostOneStarLevelsGoal})");
        // No wall: every level lets a few players who do not think through.
        var walls = levels.Where(l => Randoms(byLevel[l]).Count(r => r.Stars >= 1) < Math.Min(StarredRandomLayoutsGoal, k)).ToList();
        Goal(walls.Count == 0, $"every level gives a star to at least {StarredRandomLayoutsGoal} of its {k} random layouts" +
            (walls.Count == 0 ? "" : $" (not {string.Join(", ", walls)})"));
        // The finale is among the hardest: no easier than the middle of the last seven.
        if (levels.Count >= 7)
        {
            // Seven sorted values have their middle at index 3. The finale is itself one of the
            // seven.
            var lastSeven = levels.Skip(levels.Count - 7).Select(l => MeanStars(byLevel[l])).Order().ToList();
            var median = lastSeven[3];
            var finale = MeanStars(byLevel[levels[^1]]);
            Goal(finale <= median + 1e-9, $"the finale's mean stars {finale:0.00} at most the median of the last seven levels {median:0.00}");
        }
    }

    /// <summary>
    /// Works out the figures for both the goals and the closing RESULT line, so the two cannot
    /// disagree.
    /// </summary>
    private static (double Spearman, double FirstTwoMean, double LastFourThreeStar) Goals(List<int> levels, Dictionary<int, List<LevelJobResult>> byLevel)
    {
        var means = levels.Select(l => MeanStars(byLevel[l])).ToList();
        var spearman = Spearman(levels.Select(l => (double)l).ToList(), means);
        // Takes the lower mean, so one easy level cannot cover for a hard one. The default of 0
        // stops Min from throwing when no level is chosen.
        var firstTwo = levels.Take(2).Select(l => MeanStars(byLevel[l])).DefaultIfEmpty(0).Min();
        // Takes the highest share of the last four levels, or of all of them when there are fewer.
        var lastFour = levels.Skip(Math.Max(0, levels.Count - 4)).Select(l => ThreeStarShare(byLevel[l])).DefaultIfEmpty(0).Max();
        return (spearman, firstTwo, lastFour);
    }

    private static string DifficultyLine(List<int> levels, Dictionary<int, List<LevelJobResult>> byLevel)
    {
        var (spearman, firstTwo, lastFour) = Goals(levels, byLevel);
        return FormattableString.Invariant($"RESULT difficulty levels={levels.Count} spearman={spearman:0.000} first_two_mean={firstTwo:0.00} last_four_three_star={lastFour:0.000}");
    }

    /// <summary>Spearman's rank correlation: Pearson's on the ranks, tied values sharing their mean rank.</summary>
    internal static double Spearman(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        static double[] Ranks(IReadOnlyList<double> v)
        {
            var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
            var ranks = new double[v.Count];
            for (var i = 0; i < order.Length;)
            {
                var j = i;
                while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
                // Tied values get the mean of the places they fill, counted from 1. For 5, 3, 5, 8
                // the sorted places 1 and 2 hold the two fives, giving (1 + 2) / 2 + 1 = 2.5, and
                // the ranks are 2.5, 1, 2.5, 4.
                for (var m = i; m <= j; m++) ranks[order[m]] = (i + j) / 2.0 + 1;
                i = j + 1;
            }
            return ranks;
        }
        // One point has no trend, so the result is 0, which misses the goal of -0.7 when a single
        // level is checked. Both lists must have the same length, as one index walks through both.
        if (x.Count < 2) return 0;
        var rx = Ranks(x);
        var ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average(), sxy = 0, sxx = 0, syy = 0;
        for (var i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        // When all values on one side are tied, their spread is 0 and the division would give NaN;
        // 0 is returned instead.
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>
    /// Loads the chosen levels one after another in this process, without workers, and writes one
    /// file for each, such as Level03.pieces.json for level 3.
    /// </summary>
    private static int DumpAll(HashSet<int> only, string dir)
    {
        int levels;
        using (var probe = LevelPlayer.Load(1)) levels = probe.Engine.Scenes.SceneCount - 1;
        Directory.CreateDirectory(dir);
        for (var level = 1; level <= levels; level++)
        {
            if (only.Count > 0 && !only.Contains(level)) continue;
            // Must stay loaded while DumpPieces reads the static state, and is disposed before the
            // next pass loads another level.
            using var p = LevelPlayer.Load(level);
            DumpPieces(Path.Combine(dir, $"Level{level:00}.pieces.json"));
        }
        return 0;
    }
}

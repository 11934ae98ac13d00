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
        var root = DemolitionManager.Instance!.BuildingRoot!;
        var camera = Blastyard.Engine.Rendering.Camera.Main!;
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
        foreach (var level in levels)
        {
            using var p = LevelPlayer.Load(level);
            p.StartGame();
            var camera = Blastyard.Engine.Rendering.Camera.Main!;
            foreach (var solution in LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor(p.Engine.Scenes.ScenePath(level))))
            {
                Console.WriteLine($"level {level} \"{solution.Name}\" ({solution.Stars} stars)");
                foreach (var step in solution.Steps)
                {
                    if (step.BombType < 0) Console.WriteLine(step.Detonate ? "  detonate" : $"  wait {step.Wait}");
                    else
                    {
                        var at = camera.WorldToScreenPoint(step.Target);
                        Console.WriteLine(FormattableString.Invariant($"  bomb {step.BombType} {at.X:0} {at.Y:0}"));
                    }
                }
            }
        }
        return 0;
    }

    public static int Run(string[] args)
    {
        var infoOnly = args.Contains("--info");
        var only = args.SkipWhile(a => a != "--level").Skip(1).TakeWhile(a => !a.StartsWith("--")).Select(int.Parse).ToHashSet();
        var dump = args.SkipWhile(a => a != "--dump").Skip(1).FirstOrDefault();
        if (args.Contains("--clicks")) return PrintClicks(only);
        int levels;
        using (var probe = LevelPlayer.Load(1)) levels = probe.Engine.Scenes.SceneCount - 1;

        Console.WriteLine($"levels: {levels} level scenes, solutions played headless, physics single-threaded, random seed {LevelPlayer.Seed}, frames of 1/60 s");
        Console.WriteLine();
        Console.WriteLine("| level | structures | pieces | probes | barrels | bombs (std/cluster/laser) | solution | promised | stars | share | result | frame median ms | frame p99 ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var solved = 0;
        var failures = new List<string>();
        for (var level = 1; level <= levels; level++)
        {
            if (only.Count > 0 && !only.Contains(level)) continue;
            string kinds, stock;
            int pieces, probes, barrels;
            List<LevelSolution> solutions;
            using (var p = LevelPlayer.Load(level))
            {
                var e = p.Engine;
                var building = e.FindObjectOfType<GeneratedBuilding>();
                kinds = building == null ? "?" : string.Join(", ", building.Parts.Select(BuildingGenerator.KindName).Distinct());
                pieces = DemolitionManager.Instance!.PieceCount;
                probes = e.FindObjectsOfType<GroundChecker>().Count;
                barrels = e.FindObjectsOfType<ExplosiveBarrel>().Count;
                stock = string.Join("/", BombManager.Instance!.NumberOfBombs);
                if (dump != null) DumpPieces(Path.Combine(dump, $"Level{level:00}.pieces.json"));
                var scene = e.Scenes.ScenePath(level);
                var file = LevelSolution.FileFor(scene);
                solutions = infoOnly || !File.Exists(Path.Combine(GameBootstrap.ContentRoot, file)) ? [] : LevelSolution.Load(GameBootstrap.ContentRoot, file);
            }
            if (solutions.Count == 0)
            {
                Console.WriteLine($"| {level} | {kinds} | {pieces} | {probes} | {barrels} | {stock} | – | – | – | – | – | – | – |");
                if (!infoOnly) failures.Add($"level {level}: no reference solution");
                continue;
            }
            var all = true;
            foreach (var solution in solutions)
            {
                using var p = LevelPlayer.Load(level);
                p.StartGame();
                var r = p.Play(solution);
                var frames = r.CollapseFrameMs.Order().ToArray();
                string Pct(double q) => frames.Length == 0 ? "–" : frames[Math.Min(frames.Length - 1, (int)(q * frames.Length))].ToString("0.0");
                Console.WriteLine($"| {level} | {kinds} | {pieces} | {probes} | {barrels} | {stock} | {solution.Name} | {solution.Stars} | {r.Stars} | {r.Share:0.00} | {r.Result} | {Pct(0.5)} | {Pct(0.99)} |");
                if (!r.Passed)
                {
                    all = false;
                    failures.Add($"level {level} \"{solution.Name}\": promised {solution.Stars}, earned {r.Stars} ({r.Result}, share {r.Share:0.000})" +
                        (r.Problems.Count > 0 ? "; " + string.Join("; ", r.Problems) : ""));
                }
                if (!p.PressedTheControl) failures.Add($"level {level}: the detonate control was not on screen");
            }
            if (all) solved++;
        }
        Console.WriteLine();
        Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
        foreach (var f in failures) Console.WriteLine("MISS " + f);
        var count = only.Count > 0 ? only.Count : levels;
        Console.WriteLine($"RESULT levels count={count} solved={solved}");
        return failures.Count == 0 ? 0 : 1;
    }
}

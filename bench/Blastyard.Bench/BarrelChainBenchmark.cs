using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Game;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Bench;

/// <summary>
/// The levels with explosive barrels, played through their reference solutions as in the window (worker threads, the
/// regular solver, the warm-up finished before the first click, as a player's placing gives it time to): the frames
/// from the detonation to the result, and the worst of them against their median, where a barrel chain shows.
/// </summary>
internal static class BarrelChainBenchmark
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.0", inv);
        // The window makes the sound bank on worker threads while it opens; made on first use instead, the first
        // result screen would wait for its confetti's sound.
        Blastyard.Game.Audio.Synthesis.GameSounds.PrepareInBackground().Wait();
        int levels;
        using (var probe = LevelPlayer.Load(1))
        {
            levels = probe.Engine.Scenes.SceneCount - 1;
            // The warm-up runs once a process, for the first level loaded: this one.
            probe.Engine.Scenes.WarmUpTask?.Wait();
        }

        Console.WriteLine("barrels: levels with explosive barrels, each reference solution played headless with worker threads, frames of 1/60 s timed from the detonation to the result");
        Console.WriteLine();
        Console.WriteLine("| level | barrels | pieces | solution | stars | frames | median ms | p99 ms | detonation frame ms | worst ms (at) | worst ÷ median |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        double worstRatio = 0;
        var breakdowns = new List<string>();
        var played = 0;
        for (var level = 1; level <= levels; level++)
        {
            List<LevelSolution> solutions;
            int barrels;
            using (var p = LevelPlayer.Load(level))
            {
                barrels = p.Engine.FindObjectsOfType<ExplosiveBarrel>().Count;
                var file = LevelSolution.FileFor(p.Engine.Scenes.ScenePath(level));
                solutions = barrels == 0 || !File.Exists(Path.Combine(GameBootstrap.ContentRoot, file)) ? [] : LevelSolution.Load(GameBootstrap.ContentRoot, file);
            }
            foreach (var solution in solutions)
            {
                using var p = LevelPlayer.Load(level, asInTheWindow: true);
                p.Engine.Scenes.WarmUpTask?.Wait();
                p.StartGame();
                var pieces = Blastyard.Game.Gameplay.Demolition.DemolitionManager.Instance!.PieceCount;
                // Where each frame went, kept for the worst of them.
                var profile = new FrameProfile();
                p.Engine.Profile = profile;
                var phases = new List<double[]>();
                var collections = new List<int>();
                var pauses = new List<double>();
                var seen = GC.CollectionCount(0);
                var paused = GC.GetTotalPauseDuration();
                profile.Reset();
                p.FrameTimed = _ =>
                {
                    phases.Add(Enumerable.Range(0, FrameProfile.PhaseCount).Select(k => profile.Milliseconds((FramePhase)k)).ToArray());
                    profile.Reset();
                    var now = GC.CollectionCount(0);
                    collections.Add(now - seen);
                    seen = now;
                    var p2 = GC.GetTotalPauseDuration();
                    pauses.Add((p2 - paused).TotalMilliseconds);
                    paused = p2;
                };
                var r = p.Play(solution);
                var frames = r.CollapseFrameMs;
                if (frames.Count == 0) continue;
                var sorted = frames.Order().ToArray();
                var median = sorted[sorted.Length / 2];
                var p99 = sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
                var worstAt = Enumerable.Range(0, frames.Count).MaxBy(i => frames[i]);
                var ratio = frames[worstAt] / median;
                worstRatio = Math.Max(worstRatio, ratio);
                played++;
                var w = phases[worstAt];
                breakdowns.Add($"  level {level} \"{solution.Name}\", frame +{worstAt}: " + string.Join(", ", Enumerable.Range(0, FrameProfile.PhaseCount)
                    .Where(k => w[k] >= 0.05).Select(k => $"{(FramePhase)k} {w[k].ToString("0.00", inv)}")) + $"; collections in it {collections[worstAt]}, paused for them {pauses[worstAt].ToString("0.00", inv)}");
                Console.WriteLine($"| {level} | {barrels} | {pieces} | {solution.Name} | {r.Stars} | {frames.Count} | {F(median)} | {F(p99)} | {F(frames[0])} | {F(frames[worstAt])} (+{worstAt}) | {ratio.ToString("0.00", inv)} |");
            }
        }
        Console.WriteLine();
        Console.WriteLine("where each worst frame went (ms):");
        foreach (var b in breakdowns) Console.WriteLine(b);
        Console.WriteLine($"RESULT barrels solutions={played} worst_ratio={worstRatio.ToString("0.00", inv)}");
        return 0;
    }
}

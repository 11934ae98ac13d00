/*
 * Plays each chosen level with its first solution and prints percentiles of the hits that the
 * physics reported. Run adds a HitCounter to the loaded level, lets the solution play, then reads
 * the counter's lists and peaks. The hits kept for each step are afterwards fed to the rubble's
 * sounds again, in TimeHearing, to time that work alone. The counter has to be in the scene before
 * the solution plays, because it collects step by step.
 */
using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Game;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Bench;

/// <summary>
/// The hits of a level's first reference solution, as the rubble's sound hears them: how many a step, how hard (the
/// impulse's spread), and how far from the camera. Not a timing; it prints what the rubble's tuning is set against.
/// </summary>
internal static class RubbleCensus
{
    public static int Run(string[] args)
    {
        // With no arguments four fixed levels are played; otherwise each argument must be a whole
        // number, or the parse throws.
        var levels = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [1, 6, 10, 15];
        var inv = CultureInfo.InvariantCulture;
        foreach (var level in levels)
        {
            // Disposed at the end of each turn of the loop, so one level's player is gone before
            // the next loads.
            using var p = LevelPlayer.Load(level);
            var solution = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor(p.Engine.Scenes.ScenePath(level)))[0];
            p.StartGame();
            var counter = new SceneObject("hit counter").AddComponent<HitCounter>();
            p.Play(solution);
            var (impulses, speeds, distances, perStep) = (counter.Impulses, counter.Speeds, counter.Distances, counter.PerStep);
            // Takes the value at the rank rounded down: of 10 values, q 0.9 gives (int)(9 * 0.9) =
            // 8, the ninth smallest, and q 1 gives the largest. An empty list prints a dash.
            string Q(List<float> v, double q) => v.Count == 0 ? "-" : v.OrderBy(x => x).ElementAt((int)((v.Count - 1) * q)).ToString("0.###", inv);
            Console.WriteLine($"level {level} ({solution.Name}): {impulses.Count} hits over {perStep.Count} steps, at most {perStep.DefaultIfEmpty().Max()} in one step");
            Console.WriteLine($"  impulse N s: p10 {Q(impulses, 0.1)} p50 {Q(impulses, 0.5)} p90 {Q(impulses, 0.9)} p99 {Q(impulses, 0.99)} max {Q(impulses, 1)}");
            Console.WriteLine($"  speed m/s:   p10 {Q(speeds, 0.1)} p50 {Q(speeds, 0.5)} p90 {Q(speeds, 0.9)} p99 {Q(speeds, 0.99)} max {Q(speeds, 1)}");
            Console.WriteLine($"  distance m:  p10 {Q(distances, 0.1)} p50 {Q(distances, 0.5)} p90 {Q(distances, 0.9)}");
            // Quiet steps are left out, since their zeros would pull the percentiles down.
            var busy = perStep.Where(c => c > 0).ToList();
            Console.WriteLine($"  steps with hits {busy.Count}; hits a busy step: p50 {Q(busy.Select(c => (float)c).ToList(), 0.5)} p90 {Q(busy.Select(c => (float)c).ToList(), 0.9)}");
            // Names that differ just in a trailing 1, 2 or 3 are counted as one kind.
            var kinds = string.Join(", ", counter.Clips.GroupBy(c => c.TrimEnd('1', '2', '3')).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
            Console.WriteLine($"  heard: {counter.Clips.Count} hits voiced ({kinds}), at most {counter.MostVoices} at once; "
                + $"the rubble at most {10 * Math.Log10(counter.MostPower / counter.Budget):0.0} LU against its room under the blast; the rumble up to {counter.MostRumble:0.00}");
            var (mean, worst) = TimeHearing(p.Engine, counter.Steps);
            Console.WriteLine(string.Format(inv, "  the rubble's own work, the same hits heard again: mean {0:0.0} us a step with hits, worst {1:0.0} us", mean, worst));
        }
        return 0;
    }

    /// <summary>Times the rubble's hearing of each recorded step's hits (after a warm-up pass), in microseconds.</summary>
    private static (double Mean, double Worst) TimeHearing(GameEngine engine, List<Impact[]> steps)
    {
        var rubble = engine.FindObjectOfType<Blastyard.Game.Audio.RubbleSounds>();
        var audio = Blastyard.Game.Audio.PelvarAudio.Instance;
        // Without either object there is nothing to time, and NaN shows that in the printout,
        // apart from the 0 of a run without hits.
        if (rubble == null || audio == null) return (double.NaN, double.NaN);
        var busy = steps.Where(s => s.Length > 0).ToList();
        // This untimed pass gets first-call costs such as JIT compiling out of the way.
        foreach (var s in busy) rubble.Hear(s, audio);
        var times = new List<double>();
        foreach (var s in busy)
        {
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            rubble.Hear(s, audio);
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        // Average and Max throw on an empty list, so no busy steps has to be answered here.
        return times.Count == 0 ? (0, 0) : (times.Average(), times.Max());
    }
}

internal sealed class HitCounter : Component
{
    public readonly List<float> Impulses = new(), Speeds = new(), Distances = new();
    public readonly List<int> PerStep = new();
    public readonly List<Impact[]> Steps = new();
    public readonly List<string> Clips = new();
    public int MostVoices;
    /// <summary>
    /// Budget starts at 1 so that the ratio in the report has a divisor even if no rubble sounds
    /// were found.
    /// </summary>
    public double MostPower, Budget = 1;
    public float MostRumble;
    private Blastyard.Game.Audio.RubbleSounds? _rubble;

    protected internal override void Awake() =>
        Engine.Audio.VoiceStarted += v => { if (v.Kind == Blastyard.Engine.Audio.AudioVoiceKind.AtPoint && v.Clip.Name != "Tap") Clips.Add(v.Clip.Name); };

    protected internal override void FixedUpdate()
    {
        var hits = Engine.Physics.Impacts;
        PerStep.Add(hits.Count);
        // The array is a copy, so TimeHearing can use this step's hits after the physics has moved
        // on.
        Steps.Add(hits.ToArray());
        // Looked up again each step until it is found; the peaks below stay at their starting
        // values until then.
        _rubble ??= Engine.FindObjectOfType<Blastyard.Game.Audio.RubbleSounds>();
        if (_rubble != null)
        {
            MostVoices = Math.Max(MostVoices, _rubble.Voices.Count());
            MostPower = Math.Max(MostPower, _rubble.PowerNow);
            Budget = _rubble.PowerBudget;
            MostRumble = MathF.Max(MostRumble, _rubble.RumbleLevel);
        }
        foreach (var hit in hits)
        {
            Impulses.Add(hit.Impulse);
            Speeds.Add(hit.Speed);
            // Skipped while there is no main camera, so Distances can be shorter than Impulses and
            // Speeds.
            if (Blastyard.Engine.Rendering.Camera.Main is { } cam) Distances.Add(System.Numerics.Vector3.Distance(cam.Transform.Position, hit.Point));
        }
    }
}

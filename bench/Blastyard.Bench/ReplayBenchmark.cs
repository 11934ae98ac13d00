using System.Diagnostics;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Replay;

namespace Blastyard.Bench;

/// <summary>
/// What the instant replay's recording of one detonation takes in memory: the collapse benchmark's 2,000-piece
/// building brought down by four blasts, each with an explosion effect, recorded from the first blast until the
/// recording stops by itself (everything at rest, or its 12-second limit).
/// </summary>
internal static class ReplayBenchmark
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        // The same collapse without the recording first: what the recording adds to a blast's frames.
        var bare = Collapse(record: false, out _);
        var recorded = Collapse(record: true, out var report);
        foreach (var line in report.SkipLast(1)) Console.WriteLine(line);
        Console.WriteLine($"  engine frame while recording  median {Median(recorded):0.000}  p99 {P99(recorded):0.000} ms");
        Console.WriteLine($"  engine frame, no recording    median {Median(bare):0.000}  p99 {P99(bare):0.000} ms");
        Console.WriteLine($"  run time {total.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine(report[^1]);
        return 0;
    }

    private static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);

    private static double P99(List<double> xs) => xs.Order().ElementAt(Math.Min(xs.Count - 1, (int)(xs.Count * 0.99)));

    /// <summary>One collapse; the frame times from the first blast on, for as many frames as the recording ran.</summary>
    private static List<double> Collapse(bool record, out List<string> report)
    {
        report = new List<string>();
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        DemolitionWarmUp.Run(engine.Physics);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(120, 1, 120);
        ground.AddComponent<BoxCollider>();
        engine.Layers.Define(9, "Destructable");
        // The same building as the collapse benchmark.
        var d = new BuildingDescription { Width = 9, Depth = 8, Floors = 10, Openings = ".WW.", Roof = RoofKind.Flat, ColumnSpacing = 2, ColumnSegments = 2, Seed = 3 };
        var building = (GeneratedBuilding)new SceneObject("Building").AddComponent(new GeneratedBuilding { Description = d, PieceTag = "Destructable", PieceLayer = "Destructable" });
        var pieces = building.Root!.Fragments.Count;
        var hw = d.Width * d.CellSize / 2;
        var hd = d.Depth * d.CellSize / 2;
        var spots = new[] { new Vector3(-hw / 2, 0.6f, hd / 2), new Vector3(hw / 2, 0.6f, hd / 2), new Vector3(-hw / 2, 0.6f, -hd / 2), new Vector3(hw / 2, 0.6f, -hd / 2) };
        var bombs = spots.Select((p, i) =>
        {
            var o = new SceneObject($"Bomb {i}");
            o.Transform.Position = p;
            var e = o.AddComponent<BlastEmitter>();
            e.Radius = MathF.Max(hw, hd) * 0.9f;
            e.Strength = 10f;
            // About as many particles as a bomb's explosion effect: fireball, sparks and smoke.
            var fx = o.AddComponent<ParticleSystem>();
            fx.PlayOnAwake = false;
            fx.Bursts = [new ParticleBurst { Time = 0, Count = 90 }];
            fx.Main.StartLifetime = new ParticleValue(1.4f, 2.4f);
            fx.Main.StartSpeed = new ParticleValue(1f, 6f);
            return (e, fx);
        }).ToArray();
        for (var i = 0; i < 30; i++) engine.Step(Dt);

        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var replay = engine.Replay;
        var bounds = building.Root.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        if (record) replay.StartRecording(bounds.Center, bounds.Extents.Length());
        var frames = 0;
        var peakMoving = 0;
        var frameMs = new List<double>();
        // Without a recording the run lasts as long as the recorded one did (606 frames on the build machine).
        while ((record ? replay.IsRecording : frames < 606) && frames < 60 * 20)
        {
            if (frames % 15 == 0 && frames / 15 < bombs.Length)
            {
                bombs[frames / 15].e.Explode();
                bombs[frames / 15].fx.Play();
            }
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            peakMoving = Math.Max(peakMoving, engine.Physics.AwakeBodyCount);
            frames++;
        }
        if (!record) return frameMs;
        var recording = replay.Recording;
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);

        var playWatch = Stopwatch.StartNew();
        replay.Play();
        var playFrames = 0;
        while (replay.IsPlaying)
        {
            engine.Step(Dt);
            playFrames++;
        }
        var playMs = playWatch.Elapsed.TotalMilliseconds / Math.Max(1, playFrames);

        var mb = recording.MemoryBytes / (1024.0 * 1024.0);
        var heapMb = (heapAfter - heapBefore) / (1024.0 * 1024.0);
        report.Add($"replay: {pieces} pieces, 4 blasts 15 frames apart, recorded from the first blast, dt 1/60 s, {ReplayRecording.SampleRate} moments a second, at most {ReplayRecording.MaxSeconds} s");
        report.Add($"  recorded {recording.Duration:0.00} s in {recording.FrameCount} moments ({frames} game frames); awake bodies at peak {peakMoving}");
        report.Add($"  recording lists: {mb:0.00} MB; managed heap grew by {heapMb:0.00} MB while recording");
        report.Add($"  playback: {playFrames} frames, {playMs:0.000} ms a frame (engine frame with the playback, no drawing)");
        report.Add($"RESULT replay pieces={pieces} seconds={recording.Duration:0.00} moments={recording.FrameCount} memory_mb={mb:0.00} heap_growth_mb={heapMb:0.00} frame_median_ms={Median(frameMs):0.000}");
        return frameMs;
    }
}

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
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        engine.Physics.WarmUp();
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
        replay.StartRecording(bounds.Center, bounds.Extents.Length());
        var frames = 0;
        var peakMoving = 0;
        long sampleTicks = 0;
        while (replay.IsRecording && frames < 60 * 20)
        {
            if (frames % 15 == 0 && frames / 15 < bombs.Length)
            {
                bombs[frames / 15].e.Explode();
                bombs[frames / 15].fx.Play();
            }
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            sampleTicks += Stopwatch.GetTimestamp() - t0;
            peakMoving = Math.Max(peakMoving, engine.Physics.AwakeBodyCount);
            frames++;
        }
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
        Console.WriteLine($"replay: {pieces} pieces, 4 blasts 15 frames apart, recorded from the first blast, dt 1/60 s, {ReplayRecording.SampleRate} moments a second, at most {ReplayRecording.MaxSeconds} s");
        Console.WriteLine($"  recorded {recording.Duration:0.00} s in {recording.FrameCount} moments ({frames} game frames); awake bodies at peak {peakMoving}");
        Console.WriteLine($"  recording lists: {mb:0.00} MB; managed heap grew by {heapMb:0.00} MB while recording");
        Console.WriteLine($"  playback: {playFrames} frames, {playMs:0.000} ms a frame (engine frame with the playback, no drawing)");
        Console.WriteLine($"  run time {total.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"RESULT replay pieces={pieces} seconds={recording.Duration:0.00} moments={recording.FrameCount} memory_mb={mb:0.00} heap_growth_mb={heapMb:0.00}");
        return 0;
    }
}

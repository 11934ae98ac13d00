using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Bench;

/// <summary>
/// Collapses a generated 2,000-piece building with a few blasts, headless, and compares the engine's frame (physics
/// step, fracture bookkeeping, contact call-ins, transform sync) with the bare simulation stepping the same bodies.
/// The engine run is recorded first: every body it hands the simulation, every switch of motion and every velocity
/// change it makes; the bare run replays exactly that, step by step, with the same settings.
/// </summary>
internal static class CollapseBenchmark
{
    private const float Dt = 1f / 60f;
    internal const int StandFrames = 30;
    internal const int BlastEvery = 15;
    private const int MeasuredFrames = 600;
    private const int Rays = 1000;

    private static bool _persistent;

    private static BuildingDescription Building() => Building(9, 8, 10);

    /// <summary>The benchmark's building at another size: the same walls, windows, columns and roof.</summary>
    internal static BuildingDescription Building(int width, int depth, int floors) => new()
    {
        Width = width, Depth = depth, Floors = floors, Openings = ".WW.", Roof = RoofKind.Flat, ColumnSpacing = 2, ColumnSegments = 2, Seed = 3,
    };

    public static int Run(string[] args)
    {
        // One thread by default: the step is then repeatable, and other work on the machine disturbs it least.
        var multi = args.Contains("--multithread");
        // Worker threads that keep spinning between steps, in both runs.
        _persistent = args.Contains("--persistent");
        // The bare run idles between steps as long as the engine worked outside its step, frame by frame.
        var matchedGaps = args.Contains("--matched-gaps");
        var total = Stopwatch.StartNew();

        var recording = new Recording();
        RunEngine(multi, recording);            // warm-up, and what the bare run replays
        RunBare(recording, multi, null);        // warm-up

        // Engine and bare runs take turns, so load from elsewhere on the machine falls on both alike.
        var rounds = multi ? 3 : 2;
        long engineWork = 0, bareWork = 0;
        var replayMatches = true;
        EngineRun engine = null!;
        var frames = new List<double>();
        var steps = new List<double>();
        var inners = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            engine = RunEngine(multi, null);
            var bare = RunBare(recording, multi, matchedGaps ? engine.Gaps() : null);
            frames.AddRange(engine.FrameMs);
            inners.AddRange(engine.WorldStepMs);
            steps.AddRange(bare.StepMs);
            replayMatches &= bare.Checksum == recording.Checksum && engine.Checksum == recording.Checksum;
            engineWork += engine.AwakeSteps;
            bareWork += bare.AwakeSteps;
        }

        var m = Stats.Of(frames);
        var b = Stats.Of(steps);
        var inner = Stats.Of(inners);
        var threads = multi ? $"{Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} worker threads{(_persistent ? ", kept spinning" : "")}" : "single thread";
        if (matchedGaps) threads += ", bare run idling between steps as long as the engine worked around its step";
        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.000", inv);

        Console.WriteLine($"collapse: {engine.Pieces} pieces, {engine.Blasts} blasts {BlastEvery} frames apart, {MeasuredFrames} frames measured from the first blast in each of {rounds} rounds, dt 1/60 s, {threads}");
        Console.WriteLine($"  solver {recording.SolveMode}, iterations {recording.Iterations}, substeps {recording.Substeps}");
        Console.WriteLine($"  fragments activated {engine.Activated} of {engine.Pieces}, demolished {engine.Demolished}, awake bodies at peak {engine.PeakAwake}, contact begins heard {engine.ContactBegins}");
        Console.WriteLine($"  work: awake bodies summed over the measured steps, engine {engineWork / rounds} / bare {bareWork / rounds}; final poses of the bare replay {(replayMatches ? "match the engine's exactly" : "differ from the engine's (threads make the simulation vary)")}");
        Console.WriteLine($"  engine frame        median {F(m.Median)}  p99 {F(m.P99)}  worst {F(m.Worst)} ms");
        Console.WriteLine($"  bare simulation     median {F(b.Median)}  p99 {F(b.P99)}  worst {F(b.Worst)} ms");
        Console.WriteLine($"  ratio               median {F(m.Median / b.Median)} (goal <= 1.15)  p99 {F(m.P99 / b.P99)} (goal <= 1.25)");
        Console.WriteLine($"  of the engine frame, the simulation's own step: median {F(inner.Median)}  p99 {F(inner.P99)} ms");
        Console.WriteLine($"  {Rays} ray casts at the standing building: engine {F(engine.RayMs)} ms ({engine.RayHits} hits), bare {F(engine.BareRayMs)} ms");
        Console.WriteLine($"  allocated per measured frame: {engine.AllocatedPerFrame:0} bytes on average, {engine.SettledAllocated / (double)engine.SettledFrames:0} once the blasts are over; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB");
        Console.WriteLine($"  run time {total.Elapsed.TotalSeconds:0.0} s");
        // One more engine run with the phase clock on: where the engine's own work goes, on average per frame.
        var profiled = RunEngine(multi, null, profile: true);
        var phaseMeans = Enumerable.Range(0, FrameProfile.PhaseCount).Select(k => profiled.Phases.Average(p => p[k])).ToArray();
        Console.WriteLine("  where an engine frame goes, mean ms per frame (profiled run): " + string.Join(", ",
            Enumerable.Range(0, FrameProfile.PhaseCount).Select(k => $"{(FramePhase)k} {phaseMeans[k].ToString("0.000", inv)}")));
        Console.WriteLine($"RESULT collapse pieces={engine.Pieces} median_ms={F(m.Median)} p99_ms={F(m.P99)} worst_ms={F(m.Worst)} bare_median_ms={F(b.Median)} bare_p99_ms={F(b.P99)} overhead={F(m.Median / b.Median)}");
        return 0;
    }

    internal sealed class EngineRun
    {
        public int Pieces, Blasts, Activated, Demolished, PeakAwake, RayHits, RestingAtEnd;
        public long ContactBegins, AwakeSteps, SettledAllocated;
        public double Checksum;
        public int SettledFrames;
        public double RayMs, BareRayMs, AllocatedPerFrame;
        public readonly List<double> FrameMs = new();
        public readonly List<double> WorldStepMs = new();
        public readonly List<double[]> Phases = new();
        public double WarmUpMs;
        public readonly List<int> AwakeAfter = new();
        public readonly List<int> Collections = new();

        /// <summary>With a wait for rest: frames stepped after the measured ones until the rubble lay still (or -1 if it never did), and the frames timed then.</summary>
        public int RestedAfter = -1;
        public readonly List<double> RestedFrameMs = new();

        /// <summary>With the phases timed: the phases' means over the frames timed at rest, the simulation's step among them, and the bodies awake then on average.</summary>
        public double[]? RestedPhases;
        public double RestedWorldStepMs, RestedAwake;
        public readonly List<double> RestedStepMs = new();
        public readonly double[] RestedStages = new double[(int)World.Timings.Last];

        /// <summary>Per measured frame, the time the engine spent outside the simulation's step.</summary>
        public double[] Gaps() => FrameMs.Select((f, i) => Math.Max(0, f - WorldStepMs[i])).ToArray();
    }

    /// <summary>What a game hears of the collapse: impacts on the ground, as an impact-sound trigger would.</summary>
    private sealed class ImpactListener : Component
    {
        public long Begins;
        public float Loudest;

        protected internal override void OnContactBegin(Contact contact)
        {
            Begins++;
            if (contact.Impulse > Loudest) Loudest = contact.Impulse;
        }
    }

    /// <summary>
    /// The first blast in a fresh process, as a player meets it: how long its frame and the worst of the frames
    /// right after take, with the physics warmed up beforehand (as a level load does) or cold, where that time goes,
    /// and what the bare simulation's step costs in the same frames. The later blasts are reported the same way.
    /// </summary>
    public static int RunFirstBlast(string[] args)
    {
        var multi = args.Contains("--multithread");
        var warm = !args.Contains("--cold");
        var recording = new Recording();
        // With --second-run the collapse is run once before the measured one, in the same process: what is left of
        // the blast frames once every code path and every buffer has been used once.
        var second = args.Contains("--second-run");
        if (second) RunEngine(multi, null, warm, profile: true);
        var run = RunEngine(multi, recording, warm, profile: true);
        // The bare replay runs after the engine, once to warm up and once measured: its steps are the simulation's
        // own work for the same frames.
        RunBare(recording, multi, null);
        var bare = RunBare(recording, multi, null);

        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.0", inv);
        string F2(double v) => v.ToString("0.00", inv);
        var settled = Stats.Of(run.FrameMs.Skip(BlastEvery * run.Blasts).ToList()).Median;
        Console.WriteLine($"first blast in a fresh process{(second ? " (the second collapse in it)" : "")}, {(warm ? "warmed up first" : "cold")}, {(multi ? $"{Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} worker threads" : "single thread")}");
        if (warm) Console.WriteLine($"  warm-up (a small throw-away demolition) {F(run.WarmUpMs)} ms");
        Console.WriteLine($"  {run.Pieces} pieces, {run.Blasts} blasts {BlastEvery} frames apart; median frame once the blasts are over {F(settled)} ms");
        Console.WriteLine("  where each blast frame goes (ms, each phase without what it calls; bare = the replayed simulation's step in that frame):");
        Console.WriteLine("    blast  frame   blast  activate  connect  debris  pre-step  step  post-step  call-ins  end   | bare step | worst of its frames (bare step)  awake after");
        double laterWorst = 0;
        for (var i = 0; i < run.Blasts; i++)
        {
            var f = i * BlastEvery;
            var p = run.Phases[f];
            double P(FramePhase x) => p[(int)x];
            var span = Enumerable.Range(f, BlastEvery).ToArray();
            var worstAt = span.MaxBy(k => run.FrameMs[k]);
            if (i > 0) laterWorst = Math.Max(laterWorst, run.FrameMs[worstAt]);
            Console.WriteLine($"    {i + 1,5}  {F(run.FrameMs[f]),5}   {F2(P(FramePhase.Blast)),5}  {F2(P(FramePhase.Activation)),8}  {F2(P(FramePhase.Connectivity)),7}  {F2(P(FramePhase.Debris)),6}  {F2(P(FramePhase.PrePhysics)),8}  {F2(P(FramePhase.WorldStep)),5}  {F2(P(FramePhase.PostPhysics) + P(FramePhase.ContactCallIns)),9}  {F2(P(FramePhase.StepCallIns) + P(FramePhase.FrameCallIns)),8}  {F2(P(FramePhase.EndOfFrame)),4}  | {F2(bare.StepMs[f]),9} | frame +{worstAt - f,-2} {F(run.FrameMs[worstAt]),5} ({F2(bare.StepMs[worstAt])})  {run.AwakeAfter[f],18}  gc {run.Collections[f]} / {run.Collections[worstAt]}");
        }
        // Where a blast's worst frame is a later one, what that frame went on.
        for (var i = 0; i < run.Blasts; i++)
        {
            var f = i * BlastEvery;
            var at = Enumerable.Range(f, BlastEvery).MaxBy(k => run.FrameMs[k]);
            if (at == f) continue;
            var w = run.Phases[at];
            Console.WriteLine($"  blast {i + 1}'s worst frame, +{at - f}: {F(run.FrameMs[at])} ms = " + string.Join(", ", Enumerable.Range(0, FrameProfile.PhaseCount)
                .Where(k => w[k] >= 0.05).Select(k => $"{(FramePhase)k} {F2(w[k])}")) + $"; bare step {F2(bare.StepMs[at])}, collections {run.Collections[at]}, awake {run.AwakeAfter[at]}");
        }
        if (args.Contains("--series"))
            for (var i = 0; i < run.Blasts; i++)
                Console.WriteLine($"  blast {i + 1}, its frames' step / bare step (ms): " + string.Join("  ", Enumerable.Range(i * BlastEvery, BlastEvery).Select(k => $"{F(run.WorldStepMs[k])}/{F(bare.StepMs[k])}")));
        var first = run.FrameMs[0];
        var worst = run.FrameMs.Take(BlastEvery).Max();
        Console.WriteLine($"  first blast frame {F(first)} ms, worst of its {BlastEvery} frames {F(worst)} ms: {(worst / settled).ToString("0.00", inv)} x the median (goal <= 3)");
        Console.WriteLine($"  later blasts: worst of their frames {F(laterWorst)} ms: {(laterWorst / settled).ToString("0.00", inv)} x the median");
        Console.WriteLine($"RESULT first-blast warm={(warm ? 1 : 0)} first_ms={F(first)} worst_ms={F(worst)} median_ms={F(settled)} ratio={(worst / settled).ToString("0.00", inv)}");
        return 0;
    }

    internal static EngineRun RunEngine(bool multi, Recording? recording, bool warmUp = true, bool profile = false,
        BuildingDescription? description = null, int measuredFrames = MeasuredFrames, Action<int, GameEngine, double>? afterFrame = null, bool untilRest = false)
    {
        var run = new EngineRun();
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, MultithreadedPhysics = multi, RandomSeed = 1 });
        SimulationChoice.Apply(engine);
        if (profile) engine.Profile = new FrameProfile();
        if (warmUp)
        {
            var w = Stopwatch.StartNew();
            DemolitionWarmUp.Run(engine.Physics);
            run.WarmUpMs = w.Elapsed.TotalMilliseconds;
        }
        if (_persistent) engine.Physics.World.ThreadModel = World.ThreadModelType.Persistent;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(120, 1, 120);
        ground.AddComponent<BoxCollider>();
        var impacts = ground.AddComponent<ImpactListener>();

        var d = description ?? Building();
        var buildingObject = new SceneObject("Building");
        engine.Layers.Define(9, "Destructable");
        var building = (GeneratedBuilding)buildingObject.AddComponent(new GeneratedBuilding { Description = d, PieceTag = "Destructable", PieceLayer = "Destructable" });
        var root = building.Root!;
        run.Pieces = root.Fragments.Count;
        root.OnFragmentActivated += (_, _) => run.Activated++;
        root.OnFragmentDemolished += (_, _) => run.Demolished++;

        // Bombs on the ground floor, one in each quarter of the footprint: together they take out the base.
        var hw = d.Width * d.CellSize / 2;
        var hd = d.Depth * d.CellSize / 2;
        var spots = new[] { new Vector3(-hw / 2, 0.6f, hd / 2), new Vector3(hw / 2, 0.6f, hd / 2), new Vector3(-hw / 2, 0.6f, -hd / 2), new Vector3(hw / 2, 0.6f, -hd / 2) };
        var blasts = spots.Select((p, i) =>
        {
            var o = new SceneObject($"Bomb {i}");
            o.Transform.Position = p;
            var e = o.AddComponent<BlastEmitter>();
            e.Radius = MathF.Max(hw, hd) * 0.9f;
            e.Strength = 10f;
            return e;
        }).ToArray();
        run.Blasts = blasts.Length;

        // The game collects once after a level is built, so the first collection of the collapse finds the level
        // already settled in the oldest generation; the benchmark's building is treated alike.
        QuietCollections.CollectFully();

        // The log starts before the building's first step, so the replay builds it too.
        recording?.Begin(engine.Physics);
        var stepWatch = new Stopwatch();
        engine.Physics.BeforeWorldStep = () => stepWatch.Restart();
        engine.Physics.AfterWorldStep = () => stepWatch.Stop();

        var frames = StandFrames + measuredFrames;
        long allocated = 0;
        long awakeSteps = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == StandFrames) MeasureRays(engine, d, run);
            var blast = f - StandFrames;
            var measured = f >= StandFrames;
            var before = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
            engine.Profile?.Reset();
            var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
            var t0 = Stopwatch.GetTimestamp();
            if (measured && blast % BlastEvery == 0 && blast / BlastEvery < blasts.Length) blasts[blast / BlastEvery].Explode();
            engine.Step(Dt);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!measured) continue;
            afterFrame?.Invoke(blast, engine, ms);
            var a = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += a;
            if (blast >= BlastEvery * blasts.Length) run.SettledAllocated += a;
            run.FrameMs.Add(ms);
            run.WorldStepMs.Add(stepWatch.Elapsed.TotalMilliseconds);
            if (engine.Profile is { } prof)
            {
                var phases = new double[FrameProfile.PhaseCount];
                for (var k = 0; k < phases.Length; k++) phases[k] = prof.Milliseconds((FramePhase)k);
                run.Phases.Add(phases);
                run.AwakeAfter.Add(engine.Physics.AwakeBodyCount);
                run.Collections.Add(GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000 - gcBefore);
            }
            run.PeakAwake = Math.Max(run.PeakAwake, engine.Physics.AwakeBodyCount);
            awakeSteps += engine.Physics.World.RigidBodies.ActiveCount;
        }
        if (untilRest) TimeAtRest(engine, run);
        run.AllocatedPerFrame = allocated / (double)measuredFrames;
        run.AwakeSteps = awakeSteps;
        run.Checksum = Checksum(engine.Physics.World);
        run.RestingAtEnd = engine.Physics.RestingBodyCount;
        if (recording != null)
        {
            recording.Checksum = run.Checksum;
            engine.Physics.Log = null;
        }
        run.SettledFrames = measuredFrames - BlastEvery * blasts.Length;
        run.ContactBegins = impacts.Begins;
        return run;
    }

    // At rest: at most one piece in 200 awake, for a second on end; then this many frames are timed.
    private const int RestFrames = 60, TimedAtRest = 120, LongestWaitForRest = 60 * 120;

    /// <summary>Steps on until the rubble has come to rest (however long that takes, up to two minutes of game time), then times frames of it lying there.</summary>
    private static void TimeAtRest(GameEngine engine, EngineRun run)
    {
        var still = 0;
        var waited = 0;
        for (; waited < LongestWaitForRest && still < RestFrames; waited++)
        {
            engine.Step(Dt);
            still = engine.Physics.AwakeBodyCount * 200 <= run.Pieces ? still + 1 : 0;
        }
        if (still < RestFrames) return;
        run.RestedAfter = waited;
        var stepWatch = new Stopwatch();
        engine.Physics.BeforeWorldStep = () => stepWatch.Restart();
        engine.Physics.AfterWorldStep = () => stepWatch.Stop();
        var phases = engine.Profile != null ? new double[FrameProfile.PhaseCount] : null;
        for (var i = 0; i < TimedAtRest; i++)
        {
            engine.Profile?.Reset();
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            run.RestedFrameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            run.RestedWorldStepMs += stepWatch.Elapsed.TotalMilliseconds / TimedAtRest;
            run.RestedStepMs.Add(stepWatch.Elapsed.TotalMilliseconds);
            var stages = engine.Physics.World.DebugTimings;
            for (var k = 0; k < run.RestedStages.Length; k++) run.RestedStages[k] += stages[k] / TimedAtRest;
            run.RestedAwake += engine.Physics.AwakeBodyCount / (double)TimedAtRest;
            if (phases == null) continue;
            for (var k = 0; k < phases.Length; k++) phases[k] += engine.Profile!.Milliseconds((FramePhase)k) / TimedAtRest;
        }
        run.RestedPhases = phases;
    }

    private static void MeasureRays(GameEngine engine, BuildingDescription d, EngineRun run)
    {
        var rng = new Random(42);
        var height = d.Floors * d.FloorHeight;
        var hw = d.Width * d.CellSize / 2;
        var hd = d.Depth * d.CellSize / 2;
        var rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var a = rng.NextDouble() * Math.PI * 2;
            var from = new Vector3((float)Math.Cos(a) * 30, 1 + (float)rng.NextDouble() * (height + 4), (float)Math.Sin(a) * 30);
            var to = new Vector3(((float)rng.NextDouble() * 2 - 1) * hw, (float)rng.NextDouble() * height, ((float)rng.NextDouble() * 2 - 1) * hd);
            rays[i] = new Ray(from, Vector3.Normalize(to - from));
        }
        var mask = engine.Layers.GetMask("Destructable");
        var physics = engine.Physics;

        for (var pass = 0; pass < 2; pass++)
        {
            var hits = 0;
            var t0 = Stopwatch.GetTimestamp();
            foreach (var r in rays)
                if (physics.Raycast(r, out _, 100f, mask)) hits++;
            run.RayMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            run.RayHits = hits;
        }

        var layer = engine.Layers.NameToLayer("Destructable");
        DynamicTree.RayCastFilterPre pre = p => p is RigidBodyShape s && s.RigidBody.Tag is PhysicsBody pb && pb.Object.Layer == layer;
        var tree = physics.World.DynamicTree;
        for (var pass = 0; pass < 2; pass++)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var r in rays)
                tree.RayCast(r.Origin, r.Direction, 100f, pre, null, out _, out _, out _);
            run.BareRayMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    internal sealed class BareRun
    {
        public readonly List<double> StepMs = new();
        public long AwakeSteps;
        public double Checksum;
    }

    /// <summary>Replays the engine's log on a fresh, bare simulation: the same calls in the same order, nothing else.</summary>
    internal static BareRun RunBare(Recording rec, bool multi, double[]? gaps)
    {
        var run = new BareRun();
        using var replay = new BareReplay(rec.SolveMode, rec.Iterations, rec.Substeps, rec.AllowDeactivation, rec.Gravity, multi, _persistent);
        var world = replay.World;
        var step = 0;
        var t0 = Stopwatch.GetTimestamp();
        foreach (var e in rec.Log.Entries)
        {
            if (!replay.Apply(e)) continue;
            if (step >= StandFrames)
            {
                run.StepMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                run.AwakeSteps += world.RigidBodies.ActiveCount;
                if (gaps != null && step - StandFrames < gaps.Length)
                {
                    var idle = Stopwatch.GetTimestamp();
                    while (Stopwatch.GetElapsedTime(idle).TotalMilliseconds < gaps[step - StandFrames]) Thread.SpinWait(20);
                }
            }
            step++;
            t0 = Stopwatch.GetTimestamp();
        }
        run.Checksum = Checksum(world);
        return run;
    }

    private static double Checksum(World world)
    {
        double sum = 0;
        foreach (var b in world.RigidBodies) sum += b.Position.X + 2 * b.Position.Y + 3 * b.Position.Z;
        return sum;
    }

    /// <summary>The engine's log of one run and the settings of its simulation.</summary>
    internal sealed class Recording
    {
        public readonly SimulationLog Log = new(capacity: 400_000);
        public SolveMode SolveMode;
        public (int, int) Iterations;
        public int Substeps;
        public bool AllowDeactivation;
        public JVector Gravity;
        public double Checksum;

        public void Begin(PhysicsWorld physics)
        {
            var w = physics.World;
            SolveMode = w.SolveMode;
            Iterations = w.SolverIterations;
            Substeps = w.SubstepCount;
            AllowDeactivation = w.AllowDeactivation;
            Gravity = w.Gravity;
            physics.Log = Log;
        }
    }

    private readonly record struct Stats(double Median, double P99, double Worst)
    {
        public static Stats Of(List<double> samples)
        {
            var s = samples.OrderBy(x => x).ToArray();
            if (s.Length == 0) return default;
            return new Stats(s[s.Length / 2], s[Math.Clamp((int)Math.Ceiling(s.Length * 0.99) - 1, 0, s.Length - 1)], s[^1]);
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    private const int StandFrames = 30;
    private const int BlastEvery = 15;
    private const int MeasuredFrames = 600;
    private const int Rays = 1000;

    private static BuildingDescription Building() => new()
    {
        Width = 9, Depth = 8, Floors = 10, Openings = ".WW.", Roof = RoofKind.Flat, ColumnSpacing = 2, ColumnSegments = 2, Seed = 3,
    };

    public static int Run(string[] args)
    {
        var multi = !args.Contains("--single-thread");
        var total = Stopwatch.StartNew();

        var recording = new Recording();
        RunEngine(multi, recording);            // warm-up, and what the bare run replays
        var engine = RunEngine(multi, null);
        RunBare(recording, multi);              // warm-up
        var bare = RunBare(recording, multi);

        var m = Stats.Of(engine.FrameMs);
        var b = Stats.Of(bare.StepMs);
        var inner = Stats.Of(engine.WorldStepMs);
        var threads = multi ? $"{Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} worker threads" : "single thread";
        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.000", inv);

        Console.WriteLine($"collapse: {engine.Pieces} pieces, {engine.Blasts} blasts {BlastEvery} frames apart, {MeasuredFrames} frames measured from the first blast, dt 1/60 s, {threads}");
        Console.WriteLine($"  solver {recording.SolveMode}, iterations {recording.Iterations}, substeps {recording.Substeps}");
        Console.WriteLine($"  fragments activated {engine.Activated} of {engine.Pieces}, demolished {engine.Demolished}, awake bodies at peak {engine.PeakAwake}, contact begins heard {engine.ContactBegins}");
        Console.WriteLine($"  engine frame        median {F(m.Median)}  p99 {F(m.P99)}  worst {F(m.Worst)} ms");
        Console.WriteLine($"  bare simulation     median {F(b.Median)}  p99 {F(b.P99)}  worst {F(b.Worst)} ms");
        Console.WriteLine($"  ratio               median {F(m.Median / b.Median)} (goal <= 1.15)  p99 {F(m.P99 / b.P99)} (goal <= 1.25)");
        Console.WriteLine($"  of the engine frame, the simulation's own step: median {F(inner.Median)}  p99 {F(inner.P99)} ms");
        Console.WriteLine($"  {Rays} ray casts at the standing building: engine {F(engine.RayMs)} ms ({engine.RayHits} hits), bare {F(engine.BareRayMs)} ms");
        Console.WriteLine($"  allocated per measured frame: {engine.AllocatedPerFrame:0} bytes; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB");
        Console.WriteLine($"  run time {total.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"RESULT collapse pieces={engine.Pieces} median_ms={F(m.Median)} p99_ms={F(m.P99)} worst_ms={F(m.Worst)} bare_median_ms={F(b.Median)} bare_p99_ms={F(b.P99)} overhead={F(m.Median / b.Median)}");
        return 0;
    }

    private sealed class EngineRun
    {
        public int Pieces, Blasts, Activated, Demolished, PeakAwake, RayHits;
        public long ContactBegins;
        public double RayMs, BareRayMs, AllocatedPerFrame;
        public readonly List<double> FrameMs = new();
        public readonly List<double> WorldStepMs = new();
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

    private static EngineRun RunEngine(bool multi, Recording? recording)
    {
        var run = new EngineRun();
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, MultithreadedPhysics = multi, RandomSeed = 1 });
        engine.Physics.WarmUp();

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(120, 1, 120);
        ground.AddComponent<BoxCollider>();
        var impacts = ground.AddComponent<ImpactListener>();

        var d = Building();
        var buildingObject = new SceneObject("Building");
        var building = (GeneratedBuilding)buildingObject.AddComponent(new GeneratedBuilding { Description = d });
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

        if (recording != null)
        {
            recording.Begin(engine.Physics);
            engine.Physics.BeforeWorldStep = recording.BeforeStep;
            engine.Physics.AfterWorldStep = recording.AfterStep;
        }
        var stepWatch = new Stopwatch();
        engine.Physics.BeforeWorldStep ??= () => stepWatch.Restart();
        engine.Physics.AfterWorldStep ??= () => stepWatch.Stop();

        var frames = StandFrames + MeasuredFrames;
        long allocated = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == StandFrames) MeasureRays(engine, d, run);
            var blast = f - StandFrames;
            var measured = f >= StandFrames;
            var before = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
            var t0 = Stopwatch.GetTimestamp();
            if (measured && blast % BlastEvery == 0 && blast / BlastEvery < blasts.Length) blasts[blast / BlastEvery].Explode();
            engine.Step(Dt);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!measured) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            run.FrameMs.Add(ms);
            run.WorldStepMs.Add(stepWatch.Elapsed.TotalMilliseconds);
            run.PeakAwake = Math.Max(run.PeakAwake, engine.Physics.AwakeBodyCount);
        }
        run.AllocatedPerFrame = allocated / (double)MeasuredFrames;
        run.ContactBegins = impacts.Begins;
        recording?.End();
        return run;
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

    private sealed class BareRun
    {
        public readonly List<double> StepMs = new();
    }

    private static BareRun RunBare(Recording rec, bool multi)
    {
        var run = new BareRun();
        using var world = new World
        {
            SolveMode = rec.SolveMode, SolverIterations = rec.Iterations, SubstepCount = rec.Substeps,
            AllowDeactivation = rec.AllowDeactivation, Gravity = rec.Gravity,
        };
        var bodies = new JBody?[rec.BodyCount];
        for (var k = 0; k < rec.Steps.Count; k++)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var op in rec.Steps[k]) Apply(world, bodies, rec, op);
            world.Step(Dt, multi);
            if (k >= StandFrames) run.StepMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return run;
    }

    private static void Apply(World world, JBody?[] bodies, Recording rec, Op op)
    {
        switch (op.Kind)
        {
            case OpKind.Add:
            {
                var init = rec.Inits[op.Body];
                var b = world.CreateRigidBody();
                foreach (var (size, offset) in init.Boxes)
                {
                    RigidBodyShape s = new BoxShape(size);
                    if (offset != JVector.Zero) s = new TransformedShape(s, offset);
                    b.AddShape(s, MassInertiaUpdateMode.Update);
                }
                b.Position = init.Position;
                b.Orientation = init.Orientation;
                b.Friction = init.Friction;
                b.Restitution = init.Restitution;
                b.Damping = init.Damping;
                b.AffectedByGravity = init.Gravity;
                if (init.Motion == MotionType.Dynamic && init.Boxes.Count > 0) b.SetMassInertia(init.Mass);
                b.MotionType = init.Motion;
                if (init.Motion == MotionType.Dynamic)
                {
                    b.Velocity = op.Velocity;
                    b.AngularVelocity = op.Spin;
                }
                bodies[op.Body] = b;
                break;
            }
            case OpKind.Motion:
            {
                var b = bodies[op.Body]!;
                if (op.Motion == MotionType.Dynamic && b.Shapes.Count > 0) b.SetMassInertia(op.Mass);
                b.MotionType = op.Motion;
                break;
            }
            case OpKind.Kick:
            {
                var b = bodies[op.Body]!;
                b.Velocity += op.Velocity;
                b.AngularVelocity += op.Spin;
                break;
            }
            case OpKind.Move:
            {
                var b = bodies[op.Body]!;
                b.Position = op.Velocity;
                break;
            }
            case OpKind.Remove:
                world.Remove(bodies[op.Body]!);
                bodies[op.Body] = null;
                break;
        }
    }

    private enum OpKind { Add, Motion, Kick, Move, Remove }

    private readonly record struct Op(OpKind Kind, int Body, MotionType Motion = MotionType.Static, JVector Velocity = default, JVector Spin = default, float Mass = 0);

    private sealed class Init
    {
        public readonly List<(JVector Size, JVector Offset)> Boxes = new();
        public JVector Position;
        public JQuaternion Orientation;
        public float Friction, Restitution, Mass;
        public (float, float) Damping;
        public bool Gravity;
        public MotionType Motion;
    }

    /// <summary>Watches the simulation the engine steps and writes down every change the engine made between two steps.</summary>
    private sealed class Recording
    {
        public readonly List<List<Op>> Steps = new();
        public readonly List<Init> Inits = new();
        public int BodyCount => Inits.Count;
        public SolveMode SolveMode;
        public (int, int) Iterations;
        public int Substeps;
        public bool AllowDeactivation;
        public JVector Gravity;

        private World? _world;
        private readonly Dictionary<JBody, Tracked> _tracked = new();
        private int _stamp;

        private sealed class Tracked
        {
            public int Id, Seen;
            public MotionType Motion;
            public JVector Velocity, Spin, Position;
        }

        public void Begin(PhysicsWorld physics)
        {
            _world = physics.World;
            SolveMode = _world.SolveMode;
            Iterations = _world.SolverIterations;
            Substeps = _world.SubstepCount;
            AllowDeactivation = _world.AllowDeactivation;
            Gravity = _world.Gravity;
        }

        public void End() => _world = null;

        public void BeforeStep()
        {
            var w = _world!;
            var ops = new List<Op>();
            _stamp++;
            foreach (var b in w.RigidBodies)
            {
                if (b == w.NullBody) continue;
                if (!_tracked.TryGetValue(b, out var t))
                {
                    var init = new Init
                    {
                        Position = b.Position, Orientation = b.Orientation, Friction = b.Friction, Restitution = b.Restitution,
                        Mass = b.Mass, Damping = b.Damping, Gravity = b.AffectedByGravity, Motion = b.MotionType,
                    };
                    foreach (var s in b.Shapes)
                    {
                        if (s is BoxShape box) init.Boxes.Add((box.Size, JVector.Zero));
                        else if (s is TransformedShape { OriginalShape: BoxShape inner } ts) init.Boxes.Add((inner.Size, ts.Translation));
                        else throw new InvalidOperationException($"the replay only knows boxes, found {s.GetType().Name}");
                    }
                    t = new Tracked { Id = Inits.Count, Motion = b.MotionType, Position = b.Position };
                    Inits.Add(init);
                    _tracked.Add(b, t);
                    ops.Add(new Op(OpKind.Add, t.Id, Velocity: b.Velocity, Spin: b.AngularVelocity));
                }
                else
                {
                    if (b.MotionType != t.Motion)
                    {
                        ops.Add(new Op(OpKind.Motion, t.Id, b.MotionType, Mass: b.Mass));
                        t.Motion = b.MotionType;
                    }
                    if (b.MotionType == MotionType.Dynamic)
                    {
                        var dv = b.Velocity - t.Velocity;
                        var dw = b.AngularVelocity - t.Spin;
                        if (dv != JVector.Zero || dw != JVector.Zero) ops.Add(new Op(OpKind.Kick, t.Id, Velocity: dv, Spin: dw));
                    }
                    else if (b.Position != t.Position) ops.Add(new Op(OpKind.Move, t.Id, Velocity: b.Position));
                }
                t.Seen = _stamp;
                t.Position = b.Position;
            }
            foreach (var (body, t) in _tracked.Where(kv => kv.Value.Seen != _stamp).ToList())
            {
                ops.Add(new Op(OpKind.Remove, t.Id));
                _tracked.Remove(body);
            }
            Steps.Add(ops);
        }

        public void AfterStep()
        {
            foreach (var (b, t) in _tracked)
            {
                if (!b.IsValid) continue;
                t.Velocity = b.Velocity;
                t.Spin = b.AngularVelocity;
                t.Position = b.Position;
            }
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

using System.Runtime.CompilerServices;
using System.Numerics;
using Blastyard.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

/// <summary>
/// The one owner of the rigid-body simulation; stepped by the frame loop at the fixed step. It turns colliders and
/// rigid bodies into simulated bodies, copies poses between bodies and transforms (dynamic bodies drive their
/// transforms; static and kinematic bodies follow theirs), answers ray casts and overlap queries, and reports contacts
/// to the components of both objects. Main-thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _dirty = new();
    private readonly List<Released> _released = new();
    private readonly List<JBody> _fellAsleep = new();
    private readonly Action<Island> _onIslandDeactivated;
    private bool _disposed;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        Multithreaded = engine.Options.MultithreadedPhysics;
        _onIslandDeactivated = OnIslandDeactivated;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _world = CreateWorld();
        Deterministic = engine.Options.DeterministicPhysics;
    }

    /// <summary>The simulation itself, for the benchmark and tests that compare with it.</summary>
    internal World World => _world;

    /// <summary>Called right around the simulation's own step (the benchmark records what the engine feeds it).</summary>
    internal Action? BeforeWorldStep, AfterWorldStep;

    /// <summary>When set, every change made to the simulation is written here (the benchmark replays it).</summary>
    internal SimulationLog? Log;

    /// <summary>Spread the step over worker threads (results then differ between runs unless <see cref="Deterministic"/>).</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Use the solver whose results repeat across runs and thread counts; noticeably slower.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>World-space gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver and relaxation passes per step: more is stiffer and slower.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Sub-steps per physics step.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Bodies at rest stop being simulated until something touches them.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Simulated bodies (static ones included).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Dynamic bodies that are awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in _world.RigidBodies.Active)
                if (b.MotionType == MotionType.Dynamic) n++;
            return n;
        }
    }

    private World CreateWorld()
    {
        var w = new World();
        w.IslandDeactivated += _onIslandDeactivated;
        w.BroadPhaseFilter = _layerFilter.Any ? _layerFilter : null;
        return w;
    }

    /// <summary>Steps the simulation once and reports contacts to the components.</summary>
    internal void Step(float dt)
    {
        using var gate = SimulationGate.Hold(_engine.IsRehearsal);
        var profile = _engine.Profile;
        profile?.Begin(FramePhase.PrePhysics);
        Flush();
        PushPoses(dt);
        Flush();
        for (var i = 0; i < _released.Count; i++)
        {
            var r = _released[i];
            if (r.Body.IsValid) _released[i] = r with { Velocity = r.Body.Velocity, Spin = r.Body.AngularVelocity };
        }

        Log?.Add(new(SimulationLog.Kind.Step, null, F: dt));
        profile?.End();
        profile?.Begin(FramePhase.WorldStep);
        BeforeWorldStep?.Invoke();
        if (TraceBeforeStep) HashBeforeStep();
        _world.Step(dt, Multithreaded);
        AfterWorldStep?.Invoke();
        profile?.End();
        StepCount++;

        profile?.Begin(FramePhase.PostPhysics);
        CollectImpacts();
        ReviveReleased();
        PullPoses();
        SettleRubble();
        profile?.End();
        profile?.Begin(FramePhase.ContactCallIns);
        DispatchContacts();
        profile?.End();        if (TracePoses) FoldPoses();
    }

    /// <summary>Builds bodies for colliders enabled or edited since the last step.</summary>
    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Flush()
    {
        if (_dirty.Count == 0) return;
        using var gate = SimulationGate.Hold(_engine.IsRehearsal);
        for (var i = 0; i < _dirty.Count; i++)
        {
            var pb = _dirty[i];
            pb.InDirtyList = false;
            if (pb.ShapesDirty && !pb.IsEmpty && _byObject.TryGetValue(pb.Object, out var current) && current == pb) Build(pb);
        }
        _dirty.Clear();
    }

    internal void MarkShapesDirty(PhysicsBody pb)
    {
        pb.ShapesDirty = true;
        if (pb.InDirtyList) return;
        pb.InDirtyList = true;
        _dirty.Add(pb);
    }

    // --- Components come and go ---

    private PhysicsBody GetOrCreate(SceneObject obj)
    {
        if (!_byObject.TryGetValue(obj, out var pb))
        {
            pb = new PhysicsBody(obj, this);
            _byObject.Add(obj, pb);
            obj.PhysicsBody = pb;
        }
        return pb;
    }

    internal void AddCollider(Collider c)
    {
        var pb = GetOrCreate(c.SceneObject);
        if (!pb.Colliders.Contains(c)) pb.Colliders.Add(c);
        c.Body = pb;
        MarkShapesDirty(pb);
    }

    internal void RemoveCollider(Collider c)
    {
        var pb = c.Body;
        c.Body = null;
        if (pb == null) return;
        pb.Colliders.Remove(c);
        if (c.Shape != null && pb.Body != null && pb.Body.IsValid)
        {
            using var gate = SimulationGate.Hold(_engine.IsRehearsal);
            pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            Log?.Add(new(SimulationLog.Kind.RemoveShape, pb.Body, Shape: c.Shape));
            if (pb.Rigid != null && pb.Body.Shapes.Count > 0) SetMass(pb.Body, pb.Rigid.Mass);
        }
        c.Shape = null;
        RemoveIfEmpty(pb);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddRigidBody(RigidBody rb)
    {
        var pb = GetOrCreate(rb.SceneObject);
        if (pb.Rigid != null && pb.Rigid != rb)
        {
            _engine.Log.Warning($"'{rb.Transform.Path}' has more than one RigidBody; only the first one is simulated.");
            return;
        }
        pb.Rigid = rb;
        rb.Body = pb;
        pb.AppliedMass = float.NaN;
        // Its fields may be set right after it is added: look at them before the next step.
        pb.Changed();
        if (pb.Body == null || pb.ShapesDirty) MarkShapesDirty(pb);
        else
        {
            ApplyMotion(pb);
            ApplySettings(pb);
        }
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var pb = rb.Body;
        rb.Body = null;
        if (pb == null || pb.Rigid != rb) return;
        pb.Rigid = null;
        if (RemoveIfEmpty(pb)) return;
        if (pb.Body != null) ApplyMotion(pb);
    }

    /// <summary>Holds an object's body static whatever its rigid body says, or lets it go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetHeld(SceneObject obj, bool held)
    {
        if (!_byObject.TryGetValue(obj, out var pb))
        {
            if (!held) return;
            pb = GetOrCreate(obj);
        }
        if (pb.Held == held) return;
        pb.Held = held;
        if (pb.Body != null && !pb.ShapesDirty)
        {
            ApplyMotion(pb);
            ApplySettings(pb);
        }
        else RemoveIfEmpty(pb);
    }

    /// <summary>The simulated body of an object, if it has one.</summary>
    internal PhysicsBody? BodyOf(SceneObject obj) => _byObject.GetValueOrDefault(obj);

    private bool RemoveIfEmpty(PhysicsBody pb)
    {
        if (!pb.IsEmpty) return false;
        if (pb.Resting) LeaveRest(pb);
        WakeLyingOn(pb);
        if (pb.Body != null)
        {
            if (pb.Body.IsValid)
            {
                using var gate = SimulationGate.Hold(_engine.IsRehearsal);
                _world.Remove(pb.Body);
                Log?.Add(new(SimulationLog.Kind.Remove, pb.Body));
            }
            pb.Body = null;
        }
        if (pb.Index >= 0)
        {
            var last = _bodies[^1];
            _bodies[pb.Index] = last;
            last.Index = pb.Index;
            _bodies.RemoveAt(_bodies.Count - 1);
            pb.Index = -1;
        }
        TrackMotion(pb);
        if (_byObject.TryGetValue(pb.Object, out var current) && current == pb)
        {
            _byObject.Remove(pb.Object);
            if (pb.Object.PhysicsBody == pb) pb.Object.PhysicsBody = null;
        }
        return true;
    }

    // --- Building bodies ---

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Build(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        var body = pb.Body;
        if (body == null)
        {
            body = _world.CreateRigidBody();
            Log?.Add(new(SimulationLog.Kind.Create, body));
            body.Tag = pb;
            WatchImpacts(body);
            pb.Body = body;
            pb.Index = _bodies.Count;
            _bodies.Add(pb);
        }
        else
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            Log?.Add(new(SimulationLog.Kind.ClearShapes, body));
        }

        var t = pb.Object.Transform;
        var scale = t.LossyScale;
        float friction = 0, restitution = 0;
        foreach (var c in pb.Colliders)
        {
            c.Shape = null;
            RigidBodyShape shape;
            try
            {
                shape = c.CreateShape(scale);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                _engine.Log.Error(e.Message);
                continue;
            }
            var offset = c.Center * scale;
            if (offset != Vector3.Zero) shape = new TransformedShape(shape, (JVector)offset);
            c.Shape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Update);
            Log?.Add(new(SimulationLog.Kind.AddShape, body, Shape: shape));
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
        }
        body.Friction = friction;
        body.Restitution = Math.Clamp(restitution, 0f, 1f);
        SetPose(body, t.Position, t.Rotation);
        if (Log != null)
        {
            Log.Add(new(SimulationLog.Kind.Friction, body, F: body.Friction));
            Log.Add(new(SimulationLog.Kind.Restitution, body, F: body.Restitution));
        }
        pb.SyncedVersion = t.Version;
        pb.BuiltScale = scale;
        pb.AppliedMass = float.NaN;
        ApplyMotion(pb);
        ApplySettings(pb);
        UpdateSubscription(pb);
        TrackMotion(pb);
    }

    /// <summary>Only bodies whose objects listen for contacts have the simulation report them: the rest cost nothing.</summary>
    private void UpdateSubscription(PhysicsBody pb)
    {
        var want = pb.HasListeners;
        if (want == pb.Subscribed || pb.Body == null) return;
        pb.Subscribed = want;
        if (want)
        {
            pb.Body.BeginCollide += _onBeginCollide;
            pb.Body.EndCollide += _onEndCollide;
        }
        else
        {
            pb.Body.BeginCollide -= _onBeginCollide;
            pb.Body.EndCollide -= _onEndCollide;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyMotion(PhysicsBody pb)
    {
        var body = pb.Body!;
        var wanted = pb.WantedMotion;
        if (body.MotionType == wanted) return;
        using var gate = SimulationGate.Hold(_engine.IsRehearsal);
        var was = body.MotionType;
        if (wanted == MotionType.Dynamic && pb.Rigid != null && body.Shapes.Count > 0)
        {
            SetMass(body, pb.Rigid.Mass);
            pb.AppliedMass = pb.Rigid.Mass;
        }
        body.MotionType = wanted;
        Log?.Add(new(SimulationLog.Kind.Motion, body, Motion: wanted));
        TrackMotion(pb);
        if (was == MotionType.Static) WakeLyingOn(pb);
        if (wanted == MotionType.Kinematic) SetVelocities(body, JVector.Zero, JVector.Zero);
        // A body released one step after it was made static would otherwise fall asleep at once (see Revive).
        if (wanted == MotionType.Dynamic && was != MotionType.Dynamic) _released.Add(new Released(body, body.Velocity, body.AngularVelocity));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplySettings(PhysicsBody pb)
    {
        var rb = pb.Rigid;
        var body = pb.Body!;
        if (rb == null) return;
        if (rb.Mass != pb.AppliedMass && body.Shapes.Count > 0 && body.MotionType == MotionType.Dynamic)
        {
            SetMass(body, rb.Mass);
            pb.AppliedMass = rb.Mass;
        }
        if (rb.UseGravity != pb.AppliedGravity || body.AffectedByGravity != rb.UseGravity)
        {
            body.AffectedByGravity = rb.UseGravity;
            Log?.Add(new(SimulationLog.Kind.Gravity, body, Flag: rb.UseGravity));
            pb.AppliedGravity = rb.UseGravity;
        }
        if (rb.Drag != pb.AppliedDrag || rb.AngularDrag != pb.AppliedAngularDrag)
        {
            var dt = _engine.Time.FixedDeltaTime;
            body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
            Log?.Add(new(SimulationLog.Kind.Damping, body, F: body.Damping.Item1, G: body.Damping.Item2));
            pb.AppliedDrag = rb.Drag;
            pb.AppliedAngularDrag = rb.AngularDrag;
        }
        if (rb.ContinuousCollision != pb.AppliedCcd)
        {
            body.EnableCcd = rb.ContinuousCollision;
            Log?.Add(new(SimulationLog.Kind.Ccd, body, Flag: rb.ContinuousCollision));
            pb.AppliedCcd = rb.ContinuousCollision;
        }
    }

    // The few writes to the simulation that the log must see go through here.

    private void SetMass(JBody body, float mass)
    {
        body.SetMassInertia(MathF.Max(mass, 1e-4f));
        Log?.Add(new(SimulationLog.Kind.Mass, body, F: MathF.Max(mass, 1e-4f)));
    }

    private void SetPose(JBody body, JVector position, JQuaternion orientation)
    {
        body.Position = position;
        body.Orientation = orientation;
        if (Log == null) return;
        Log.Add(new(SimulationLog.Kind.Position, body, A: position));
        Log.Add(new(SimulationLog.Kind.Orientation, body, Q: orientation));
    }

    internal void SetVelocities(JBody body, JVector velocity, JVector spin)
    {
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        if (Log == null) return;
        Log.Add(new(SimulationLog.Kind.Velocity, body, A: velocity));
        Log.Add(new(SimulationLog.Kind.Spin, body, A: spin));
    }

    private void OnIslandDeactivated(Island island)
    {
        foreach (var b in island.Bodies) _fellAsleep.Add(b);
    }

    private readonly record struct Released(JBody Body, JVector Velocity, JVector Spin);

    /// <summary>
    /// The simulation puts a body to sleep when it is switched back to dynamic exactly one step after it was made
    /// static, leaving it hanging in the air. Wake such bodies and give them back their velocity.
    /// </summary>
    private void ReviveReleased()
    {
        for (var i = 0; i < _released.Count; i++)
        {
            var (body, v, w) = _released[i];
            if (!body.IsValid || body.MotionType != MotionType.Dynamic || body.IsActive) continue;
            body.SetActivationState(true);
            Log?.Add(new(SimulationLog.Kind.Wake, body));
            SetVelocities(body, v, w);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        using var gate = SimulationGate.Hold(_engine.IsRehearsal);
        _world.Dispose();
    }
}

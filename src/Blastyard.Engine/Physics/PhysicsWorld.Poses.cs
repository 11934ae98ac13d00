using System.Numerics;
using System.Runtime.CompilerServices;
using Blastyard.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Below this many bodies one thread looks them over faster than waking the workers.
    private const int ParallelScanMinimum = 3000;
    private const int ScanBodiesPerTask = 512;

    // Places in the body list of those the workers found with something to hand over.
    private readonly List<int> _toPush = new();
    private Action<Jitter2.Parallelization.Parallel.Batch>? _scanBatch;

    // Bodies whose objects moved or whose components changed since the last step (see PhysicsBody.Changed), and
    // those the simulation moves (dynamic, asleep or awake, and kinematic): only these can have something to hand over.
    private readonly List<PhysicsBody> _changed = new();
    private readonly List<PhysicsBody> _moving = new();

    internal void QueueChanged(PhysicsBody pb) => _changed.Add(pb);

    /// <summary>Bodies looked at for something to hand over before the last step.</summary>
    internal int BodiesReadBeforeStep { get; private set; }

    /// <summary>The bodies the simulation moves (dynamic, asleep or awake, and kinematic), in no particular order.</summary>
    internal IReadOnlyList<PhysicsBody> MovingBodies => _moving;

    /// <summary>Keeps the body in the list of those the simulation moves, or out of it.</summary>
    private void TrackMotion(PhysicsBody pb)
    {
        var moving = pb.Body is { } body && body.MotionType != MotionType.Static;
        if (moving == pb.MovingIndex >= 0) return;
        if (moving)
        {
            pb.MovingIndex = _moving.Count;
            _moving.Add(pb);
            return;
        }
        var last = _moving[^1];
        _moving[pb.MovingIndex] = last;
        last.MovingIndex = pb.MovingIndex;
        _moving.RemoveAt(_moving.Count - 1);
        pb.MovingIndex = -1;
    }

    /// <summary>Static and kinematic bodies follow their transforms; a moved dynamic body is put where it was moved.</summary>
    /// <remarks>
    /// A body still in the simulation (standing pieces, rubble held at rest) has nothing to hand over unless its object
    /// moved or its components changed, so a settled level's bodies are not looked at; when most bodies may have
    /// something, all of them are read. Either way they are handed over in the order of the body list. A rigid body
    /// component's fields edited while it is held static are handed over once it moves again.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushPoses(float dt)
    {
        var count = _bodies.Count;
        var candidates = _changed.Count + _moving.Count;
        if (candidates * 4 < count)
        {
            foreach (var pb in _changed)
            {
                pb.Changes = false;
                if (pb.Index >= 0 && _bodies[pb.Index] == pb) _toPush.Add(pb.Index);
            }
            foreach (var pb in _moving)
                if (!pb.Changes) _toPush.Add(pb.Index);
            _changed.Clear();
            // One body may be both changed and moving.
            _toPush.Sort();
            var previous = -1;
            var read = 0;
            foreach (var i in _toPush)
            {
                if (i == previous) continue;
                previous = i;
                read++;
                PushPose(_bodies[i], dt);
            }
            _toPush.Clear();
            BodiesReadBeforeStep = read;
            return;
        }
        foreach (var pb in _changed) pb.Changes = false;
        _changed.Clear();
        BodiesReadBeforeStep = count;
        if (Multithreaded && count >= ParallelScanMinimum)
        {
            // In a big level almost every body has nothing to hand over in a given step, but finding that out means
            // reading each one: the workers read, and the calling thread hands over what they found, in order.
            _scanBatch ??= ScanBatch;
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            Jitter2.Parallelization.Parallel.ForBatch(0, count, Math.Min(pool.ThreadCount, (count + ScanBodiesPerTask - 1) / ScanBodiesPerTask), _scanBatch);
            if (_world.ThreadModel == World.ThreadModelType.Regular) pool.PauseWorkers();
            _toPush.Sort();
            foreach (var i in _toPush) PushPose(_bodies[i], dt);
            _toPush.Clear();
        }
        else
            for (var i = 0; i < count; i++) PushPose(_bodies[i], dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScanBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        for (var i = batch.Start; i < batch.End; i++)
        {
            if (!HasSomethingToPush(_bodies[i])) continue;
            lock (_toPush) _toPush.Add(i);
        }
    }

    /// <summary>Whether <see cref="PushPose"/> would do anything for the body; reads only.</summary>
    private static bool HasSomethingToPush(PhysicsBody pb)
    {
        var body = pb.Body!;
        if (pb.Rigid is { } rb && (body.MotionType != pb.WantedMotion || SettingsStale(pb, rb, body))) return true;
        return pb.ListenersStale || pb.Object.Transform.Version != pb.SyncedVersion || KinematicStillMoving(body);
    }

    /// <summary>The rigid body component's settings were edited since they were last handed to the simulation.</summary>
    private static bool SettingsStale(PhysicsBody pb, RigidBody rb, JBody body) =>
        rb.Mass != pb.AppliedMass && body.MotionType == MotionType.Dynamic || rb.UseGravity != pb.AppliedGravity
        || rb.Drag != pb.AppliedDrag || rb.AngularDrag != pb.AppliedAngularDrag || rb.ContinuousCollision != pb.AppliedCcd;

    private static bool KinematicStillMoving(JBody body) =>
        body.MotionType == MotionType.Kinematic && (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushPose(PhysicsBody pb, float dt)
    {
        var body = pb.Body!;
        var rb = pb.Rigid;
        if (rb != null)
        {
            if (body.MotionType != pb.WantedMotion) ApplyMotion(pb);
            if (SettingsStale(pb, rb, body)) ApplySettings(pb);
        }
        if (pb.ListenersStale) UpdateSubscription(pb);
        var t = pb.Object.Transform;
        if (t.Version == pb.SyncedVersion)
        {
            // A kinematic body reached last step's target: stop it there.
            if (KinematicStillMoving(body)) SetVelocities(body, JVector.Zero, JVector.Zero);
            return;
        }
        pb.SyncedVersion = t.Version;
        if (t.LossyScale != pb.BuiltScale)
        {
            MarkShapesDirty(pb);
            return;
        }
        var pos = t.Position;
        var rot = t.Rotation;
        if (body.MotionType == MotionType.Kinematic)
        {
            // Moving by velocity, not by teleport, lets the kinematic body push what it meets.
            var velocity = (pos - (Vector3)body.Position) / dt;
            var delta = rot * Quaternion.Inverse(body.Orientation);
            if (delta.W < 0) delta = -delta;
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            SetVelocities(body, velocity, sin < 1e-6f ? JVector.Zero : new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt));
        }
        else SetPose(body, pos, rot);
    }

    // Below this many awake bodies one thread writes the poses faster than waking the workers.
    private const int ParallelPullMinimum = 384;
    private const int PullBodiesPerTask = 128;

    // Bodies the workers leave to the calling thread: (depth in the hierarchy, place in the awake list, body).
    private readonly List<(int Depth, int Index, JBody Body)> _pullSerially = new();
    private Action<Jitter2.Parallelization.Parallel.Batch>? _pullBatch;

    /// <summary>Awake dynamic bodies (and those that just fell asleep) write their pose to their transforms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PullPoses()
    {
        _serialWriter = default;
        var active = _world.RigidBodies.ActiveCount;
        _pullBatch ??= PullBatch;
        if (Multithreaded && active >= ParallelPullMinimum)
        {
            // A collapse wakes thousands of pieces; their transforms are far apart in memory, so the writes are
            // spread over the simulation's own workers while they are still warm from the step.
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            var tasks = Math.Min(pool.ThreadCount, (active + PullBodiesPerTask - 1) / PullBodiesPerTask);
            Jitter2.Parallelization.Parallel.ForBatch(0, active, tasks, _pullBatch);
            if (_world.ThreadModel == World.ThreadModelType.Regular) pool.PauseWorkers();
        }
        else _pullBatch(new Jitter2.Parallelization.Parallel.Batch(0, active));
        if (_pullSerially.Count > 0)
        {
            // Parents before their children, so a child's local pose is taken against where its parent is now.
            _pullSerially.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index.CompareTo(b.Index));
            foreach (var (_, _, body) in _pullSerially) WritePose((PhysicsBody)body.Tag!, body);
            _pullSerially.Clear();
        }
        for (var i = 0; i < _fellAsleep.Count; i++)
        {
            var body = _fellAsleep[i];
            if (body.IsValid && body.MotionType == MotionType.Dynamic && body.Tag is PhysicsBody pb) WritePose(pb, body);
        }
        _fellAsleep.Clear();
    }

    /// <summary>
    /// One worker's share of the awake bodies. A body is written here only when nothing else in the pass can touch
    /// what it reads or writes: its transform has no children, and every transform above it is still (carries no
    /// dynamic body) with its matrix already worked out. The others are left to the calling thread.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PullBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var bodies = _world.RigidBodies;
        var writer = new PoseWriter();
        Transform? parent = null;
        var parentVersion = 0;
        var parentStill = false;
        for (var i = batch.Start; i < batch.End; i++)
        {
            var body = bodies[i];
            if (body.MotionType != MotionType.Dynamic || body.Tag is not PhysicsBody pb) continue;
            var t = pb.Object.Transform;
            var p = t.Parent;
            if (p != null && (p != parent || p.Version != parentVersion))
            {
                // Pieces share a parent: look at it once for all of them.
                parent = p;
                parentVersion = p.Version;
                parentStill = IsStill(p);
            }
            if (t.ChildCount != 0 || (p != null && !parentStill))
            {
                var depth = 0;
                for (var a = p; a != null; a = a.Parent) depth++;
                lock (_pullSerially) _pullSerially.Add((depth, i, body));
                continue;
            }
            writer.Write(pb, body);
        }
    }

    /// <summary>Nothing in the pose pass moves this transform or those above it, and its world matrix is up to date.</summary>
    private bool IsStill(Transform from)
    {
        for (var a = from; a != null; a = a.Parent)
        {
            if (!a.IsWorldMatrixCurrent) return false;
            if (_byObject.TryGetValue(a.SceneObject, out var pb) && pb.Body is { } body && body.MotionType == MotionType.Dynamic) return false;
        }
        return true;
    }

    // The calling thread's writer, for bodies left to it and bodies that just fell asleep.
    private PoseWriter _serialWriter;

    private void WritePose(PhysicsBody pb, JBody body) => _serialWriter.Write(pb, body);

    /// <summary>Writes bodies' poses to their transforms, each as a local pose under its parent.</summary>
    private struct PoseWriter
    {
        private Transform? _parent;
        private int _parentVersion;
        private Matrix4x4 _inverse;
        private Quaternion _inverseRotation;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Write(PhysicsBody pb, JBody body)
        {
            var t = pb.Object.Transform;
            Vector3 pos = body.Position;
            Quaternion rot = body.Orientation;
            var parent = t.Parent;
            pb.WritingPose = true;
            if (parent == null) t.SetLocalPose(pos, rot);
            else
            {
                // Pieces share a parent; invert its matrix once for all of them.
                if (parent != _parent || parent.Version != _parentVersion)
                {
                    _parent = parent;
                    _parentVersion = parent.Version;
                    _inverse = parent.WorldToLocal;
                    _inverseRotation = Quaternion.Inverse(parent.Rotation);
                }
                t.SetLocalPose(Vector3.Transform(pos, _inverse), Quaternion.Normalize(_inverseRotation * rot));
            }
            pb.WritingPose = false;
            pb.SyncedVersion = t.Version;
        }
    }
}

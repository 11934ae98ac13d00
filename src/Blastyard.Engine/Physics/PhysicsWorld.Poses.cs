using System.Numerics;
using System.Runtime.CompilerServices;
using Blastyard.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Static and kinematic bodies follow their transforms; a moved dynamic body is put where it was moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushPoses(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body!;
            var rb = pb.Rigid;
            if (rb != null)
            {
                if (body.MotionType != pb.WantedMotion) ApplyMotion(pb);
                if (rb.Mass != pb.AppliedMass && body.MotionType == MotionType.Dynamic || rb.UseGravity != pb.AppliedGravity
                    || rb.Drag != pb.AppliedDrag || rb.AngularDrag != pb.AppliedAngularDrag || rb.ContinuousCollision != pb.AppliedCcd)
                    ApplySettings(pb);
            }
            if (pb.ListenersStale) UpdateSubscription(pb);
            var t = pb.Object.Transform;
            if (t.Version == pb.SyncedVersion)
            {
                // A kinematic body reached last step's target: stop it there.
                if (body.MotionType == MotionType.Kinematic && (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero))
                    SetVelocities(body, JVector.Zero, JVector.Zero);
                continue;
            }
            pb.SyncedVersion = t.Version;
            if (t.LossyScale != pb.BuiltScale)
            {
                MarkShapesDirty(pb);
                continue;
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
    }

    /// <summary>Awake dynamic bodies (and those that just fell asleep) write their pose to their transforms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PullPoses()
    {
        _parentCache = null;
        foreach (var body in _world.RigidBodies.Active)
            if (body.MotionType == MotionType.Dynamic && body.Tag is PhysicsBody pb) WritePose(pb, body);
        for (var i = 0; i < _fellAsleep.Count; i++)
        {
            var body = _fellAsleep[i];
            if (body.IsValid && body.MotionType == MotionType.Dynamic && body.Tag is PhysicsBody pb) WritePose(pb, body);
        }
        _fellAsleep.Clear();
    }

    private Transform? _parentCache;
    private int _parentCacheVersion;
    private Matrix4x4 _parentInverse;
    private Quaternion _parentInverseRotation;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WritePose(PhysicsBody pb, JBody body)
    {
        var t = pb.Object.Transform;
        Vector3 pos = body.Position;
        Quaternion rot = body.Orientation;
        var parent = t.Parent;
        if (parent == null) t.SetLocalPose(pos, rot);
        else
        {
            // Pieces share a parent; invert its matrix once for all of them.
            if (parent != _parentCache || parent.Version != _parentCacheVersion)
            {
                _parentCache = parent;
                _parentCacheVersion = parent.Version;
                _parentInverse = parent.WorldToLocal;
                _parentInverseRotation = Quaternion.Inverse(parent.Rotation);
            }
            t.SetLocalPose(Vector3.Transform(pos, _parentInverse), Quaternion.Normalize(_parentInverseRotation * rot));
        }
        pb.SyncedVersion = t.Version;
    }
}

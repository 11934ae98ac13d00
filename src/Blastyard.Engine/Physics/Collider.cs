using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Blastyard.Engine.Physics;

/// <summary>
/// A solid shape on its object, in the object's local space (scaled by the object's world scale). An object with
/// colliders but no <see cref="RigidBody"/> is static. Field edits after the collider is enabled take effect after
/// <see cref="Refresh"/> or the next physics step after enabling.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Sliding friction; a pair of touching bodies uses the larger of the two.</summary>
    public float Friction = 0.5f;

    /// <summary>Bounciness from 0 (none) to 1; a pair uses the larger of the two.</summary>
    public float Restitution;

    internal PhysicsBody? Body;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body?.Rigid;

    /// <summary>World-space bounding box of the shape as the simulation sees it (empty before the first step).</summary>
    public Bounds Bounds
    {
        get
        {
            Engine.Physics.Flush();
            if (Shape == null) return new Bounds(Transform.Position, Transform.Position);
            var box = Shape.WorldBoundingBox;
            return new Bounds(box.Min, box.Max);
        }
    }

    internal RigidBodyShape? Shape;

    /// <summary>Rebuilds the shape from the current fields and the object's scale.</summary>
    public void Refresh()
    {
        if (Body != null) Engine.Physics.MarkShapesDirty(Body);
    }

    /// <summary>The shape in body space: size scaled by <paramref name="scale"/>, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveCollider(this);

    internal static float Positive(float v, float floor = 1e-4f) => MathF.Max(MathF.Abs(v), floor);
}

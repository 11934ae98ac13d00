using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Blastyard.Engine.Physics;

/// <summary>A cylinder along the local Y axis (a barrel).</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 1f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Positive(Height * MathF.Abs(scale.Y)), Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));
}

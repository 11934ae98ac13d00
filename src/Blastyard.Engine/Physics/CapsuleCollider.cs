using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Blastyard.Engine.Physics;

/// <summary>A capsule along the local Y axis: <see cref="Height"/> is the total height, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var straight = MathF.Max(0f, Height * MathF.Abs(scale.Y) - 2f * r);
        return new CapsuleShape(r, Positive(straight));
    }
}

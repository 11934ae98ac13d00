using System.Numerics;

namespace Blastyard.Engine.Rendering.Particles;

/// <summary>The emission shape, in the effect object's local space (its position and rotation; scale is ignored).</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;

    /// <summary>Sphere and hemisphere radius, or the cone's base radius, in metres.</summary>
    public float Radius = 0.5f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle = 25f;

    /// <summary>Full size of the box.</summary>
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Start on the surface of the sphere or the rim of the cone's disc instead of anywhere inside.</summary>
    public bool EmitFromEdge;
}

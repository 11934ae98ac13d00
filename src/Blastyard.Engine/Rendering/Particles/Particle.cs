using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Angle of the quad in degrees, and its turn rate in degrees per second.</summary>
    public float Rotation;
    public float RotationSpeed;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

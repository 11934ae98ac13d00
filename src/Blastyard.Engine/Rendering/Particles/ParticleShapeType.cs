namespace Blastyard.Engine.Rendering.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShapeType
{
    /// <summary>Out from the centre in every direction.</summary>
    Sphere,

    /// <summary>Like a sphere, upper half only (the object's up).</summary>
    Hemisphere,

    /// <summary>Up the object's up axis, spread by the cone's angle, from a disc of the shape's radius.</summary>
    Cone,

    /// <summary>From a random point in a box, straight up the object's up axis.</summary>
    Box,
}

namespace Blastyard.Engine.Rendering.Particles;

/// <summary>How the desktop blends particles over the scene.</summary>
public enum ParticleBlend
{
    /// <summary>Covers what is behind by the particle's alpha (smoke, dust, confetti).</summary>
    Alpha,

    /// <summary>Adds light to what is behind (fire, sparks).</summary>
    Additive,
}

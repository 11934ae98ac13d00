using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering.Particles;

/// <summary>The main settings of a particle effect: how long it runs and how each particle starts.</summary>
public sealed class ParticleMainSettings
{
    /// <summary>Seconds one run of the effect emits for.</summary>
    public float Duration = 1f;

    /// <summary>Start the run again when it ends, until stopped.</summary>
    public bool Looping;

    /// <summary>Seconds between Play and the first particle (evaluated once per Play).</summary>
    public ParticleValue StartDelay;

    /// <summary>Seconds each particle lives, times <see cref="StartLifetimeMultiplier"/>.</summary>
    public ParticleValue StartLifetime = 1f;

    public float StartLifetimeMultiplier = 1f;

    /// <summary>Speed along the emission direction in metres per second, times <see cref="StartSpeedMultiplier"/>.</summary>
    public ParticleValue StartSpeed = 3f;

    public float StartSpeedMultiplier = 1f;

    /// <summary>Width of a particle's quad in metres, times <see cref="StartSizeMultiplier"/>.</summary>
    public ParticleValue StartSize = 0.3f;

    public float StartSizeMultiplier = 1f;

    /// <summary>Angle of a particle's quad in degrees, and how fast it turns in degrees per second.</summary>
    public ParticleValue StartRotation;

    public ParticleValue RotationSpeed;

    public Color StartColor = Color.White;

    /// <summary>When given, each particle takes one of these colours instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorChoices;

    /// <summary>Share of the world's gravity (9.81 m/s² down) the particles feel.</summary>
    public float GravityModifier;

    /// <summary>Share of its speed a particle loses per second to air.</summary>
    public float Drag;

    public int MaxParticles = 1000;
}

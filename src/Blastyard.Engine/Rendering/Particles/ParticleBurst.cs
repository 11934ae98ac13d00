namespace Blastyard.Engine.Rendering.Particles;

/// <summary>Particles emitted all at once at a moment of the run, optionally repeated.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds into the run (after the start delay).</summary>
    public float Time;

    /// <summary>How many particles; a random count up to <see cref="MaxCount"/> when that is larger.</summary>
    public int Count = 10;

    public int MaxCount;

    /// <summary>How many times the burst fires in one run.</summary>
    public int Cycles = 1;

    /// <summary>Seconds between the cycles.</summary>
    public float Interval = 0.1f;
}

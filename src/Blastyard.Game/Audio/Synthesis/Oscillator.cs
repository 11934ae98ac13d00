namespace Blastyard.Game.Audio.Synthesis;

/// <summary>A phase that runs at a frequency and reads out as one of the basic wave shapes.</summary>
internal struct Oscillator
{
    /// <summary>Phase from 0 to 1.</summary>
    public double Phase;

    public Oscillator(double phase) => Phase = phase;

    public float Sine(float hz)
    {
        var v = Synth.Sine((float)Phase);
        Advance(hz / Synth.Rate);
        return v;
    }

    public float Saw(float hz)
    {
        double dt = hz / Synth.Rate;
        var v = (float)(2.0 * Phase - 1.0) - Synth.Blep(Phase, dt);
        Advance(dt);
        return v;
    }

    public float Square(float hz, float width = 0.5f)
    {
        double dt = hz / Synth.Rate;
        var v = Phase < width ? 1f : -1f;
        v += Synth.Blep(Phase, dt);
        var shifted = Phase + 1.0 - width;
        v -= Synth.Blep(shifted - Math.Floor(shifted), dt);
        Advance(dt);
        return v;
    }

    public float Triangle(float hz)
    {
        var v = 4f * MathF.Abs((float)Phase - 0.5f) - 1f;
        Advance(hz / Synth.Rate);
        return v;
    }

    /// <summary>Sine with its phase bent by <paramref name="modulation"/> (in cycles): the core of bell and piano tones.</summary>
    public float PhaseModulated(float hz, float modulation)
    {
        var v = Synth.Sine((float)Phase + modulation);
        Advance(hz / Synth.Rate);
        return v;
    }

    private void Advance(double dt)
    {
        Phase += dt;
        if (Phase >= 1.0) Phase -= Math.Floor(Phase);
    }
}

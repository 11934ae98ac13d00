namespace Blastyard.Game.Audio.Synthesis;

/// <summary>Shared numbers and small formulas of the sound generators.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Smooths the jump of a saw or square edge; keeps bright waves from aliasing into hiss.</summary>
    public static float Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1.0);
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)(t * t + t + t + 1.0);
        }
        return 0f;
    }

    /// <summary>Attack, decay to sustain, hold, release: the gain at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float hold, float release)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (t <= hold) return level;
        var held = Adsr(hold, attack, decay, sustain, hold, release);
        var r = (t - hold) / release;
        return r >= 1f ? 0f : held * (1f - r) * (1f - r);
    }

    /// <summary>A quick rise then an exponential fall with time constant <paramref name="tau"/>: drums, plucks, bells.</summary>
    public static float Hit(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Gentle saturation that keeps peaks under 1 and adds warmth.</summary>
    public static float SoftClip(float x, float drive) => Tanh(x * drive) / Tanh(drive);

    /// <summary>A close, cheap tanh (rational fit, exact at ±3 and flat beyond).</summary>
    public static float Tanh(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    private const int SineSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var table = new float[SineSize + 1];
        for (var i = 0; i <= SineSize; i++) table[i] = MathF.Sin(TwoPi * i / SineSize);
        return table;
    }

    /// <summary>sin(2π·cycles) from a table; any number of cycles, negative too.</summary>
    public static float Sine(float cycles)
    {
        var x = (cycles - MathF.Floor(cycles)) * SineSize;
        var i = (int)x;
        if (i >= SineSize) i = SineSize - 1;
        var f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Equal-power pan gains for a pan from −1 (left) to 1 (right).</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }
}

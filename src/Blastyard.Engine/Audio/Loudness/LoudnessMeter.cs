namespace Blastyard.Engine.Audio.Loudness;

/// <summary>
/// How loud a sound is to the ear, in LUFS (loudness units relative to a full-scale tone; 1 LU is 1 dB): the
/// K-weighted mean square of all channels over a window, and the loudest such window of a clip. Sounds are balanced by
/// this, not by their peaks: a deep boom peaks high while sounding weak, a bright chime the other way round.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>The meters' momentary window: the loudness of a short event as it is heard.</summary>
    public const double MomentaryWindowSeconds = 0.4;

    /// <summary>
    /// The loudness of the loudest window of a clip as the game plays it: the window slides sample by sample, from the
    /// clip's start until it holds only the filters' ringing after the end, and counts silence past the end (a clip
    /// shorter than the window is heard followed by silence). A mono clip plays on both speakers, so it counts on two
    /// channels. Negative infinity for silence.
    /// </summary>
    public static double LoudestWindow(AudioClip clip, double windowSeconds = MomentaryWindowSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var loudness = LoudestWindow(clip.Samples, clip.Channels, clip.SampleRate, windowSeconds);
        // Both speakers carry the one channel: twice the power.
        return clip.Channels == 1 ? loudness + 10.0 * Math.Log10(2.0) : loudness;
    }

    /// <summary>
    /// The loudness of the loudest window of interleaved samples, each channel weighted 1 (as for a front pair);
    /// negative infinity for silence.
    /// </summary>
    public static double LoudestWindow(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double windowSeconds = MomentaryWindowSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(windowSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(windowSeconds), windowSeconds, "The window must be longer than 0 s.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        var window = Math.Max(1, (int)Math.Round(windowSeconds * sampleRate));
        var frames = interleaved.Length / channels;
        var power = WeightedPower(interleaved, channels, sampleRate, frames + window);
        // Running sum of the window, in double: a minute of sound keeps its sums exact enough.
        double sum = 0, loudest = 0;
        for (var i = 0; i < power.Length; i++)
        {
            sum += power[i];
            if (i >= window) sum -= power[i - window];
            if (sum > loudest) loudest = sum;
        }
        return ToLufs(loudest / window);
    }

    // A full-scale 997 Hz tone in one channel reads -3.01 LUFS, as on every loudness meter.
    private const double Calibration = -0.691;

    /// <summary>Loudness of a mean square of K-weighted samples.</summary>
    public static double ToLufs(double meanSquare) => meanSquare > 0 ? Calibration + 10.0 * Math.Log10(meanSquare) : double.NegativeInfinity;

    /// <summary>The mean square of K-weighted samples of a loudness (the inverse of <see cref="ToLufs"/>): what sounds
    /// heard together add up in.</summary>
    public static double MeanSquareOf(double lufs) => Math.Pow(10.0, (lufs - Calibration) / 10.0);

    /// <summary>The gain that moves a sound from one loudness to another.</summary>
    public static float GainBetween(double fromLufs, double toLufs) => (float)Math.Pow(10.0, (toLufs - fromLufs) / 20.0);

    /// <summary>Sum over channels of each frame's squared K-weighted sample, run on past the end into silence.</summary>
    private static double[] WeightedPower(ReadOnlySpan<float> interleaved, int channels, int sampleRate, int length)
    {
        var frames = interleaved.Length / channels;
        var power = new double[length];
        for (var c = 0; c < channels; c++)
        {
            var shelf = KWeighting.PreFilter(sampleRate);
            var highPass = KWeighting.HighPass(sampleRate);
            for (var i = 0; i < length; i++)
            {
                var x = i < frames ? interleaved[i * channels + c] : 0.0;
                var y = highPass.Next(shelf.Next(x));
                power[i] += y * y;
            }
        }
        return power;
    }
}

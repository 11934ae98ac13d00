namespace Blastyard.Engine.Audio.Loudness;

/// <summary>
/// The ear's weighting of a loudness meter: a high shelf of about +4 dB above 1.5 kHz (the head's effect), then a
/// high-pass near 38 Hz (the revised low-frequency B curve). Both are bilinear transforms of one analogue pair, so any
/// sample rate gets the same curve; at 48 kHz they give the broadcast meters' published coefficients.
/// </summary>
public static class KWeighting
{
    private const double ShelfHz = 1681.974450955533;
    private const double ShelfGainDb = 3.999843853973347;
    private const double ShelfQ = 0.7071752369554196;
    private const double HighPassHz = 38.13547087602444;
    private const double HighPassQ = 0.5003270373238773;

    /// <summary>The high-shelf pre-filter at a sample rate.</summary>
    public static Biquad PreFilter(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var k = Math.Tan(Math.PI * ShelfHz / sampleRate);
        var vh = Math.Pow(10.0, ShelfGainDb / 20.0);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1.0 + k / ShelfQ + k * k;
        return new Biquad(
            (vh + vb * k / ShelfQ + k * k) / a0,
            2.0 * (k * k - vh) / a0,
            (vh - vb * k / ShelfQ + k * k) / a0,
            2.0 * (k * k - 1.0) / a0,
            (1.0 - k / ShelfQ + k * k) / a0);
    }

    /// <summary>The low-cut high-pass at a sample rate.</summary>
    public static Biquad HighPass(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var k = Math.Tan(Math.PI * HighPassHz / sampleRate);
        var a0 = 1.0 + k / HighPassQ + k * k;
        return new Biquad(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / HighPassQ + k * k) / a0);
    }
}

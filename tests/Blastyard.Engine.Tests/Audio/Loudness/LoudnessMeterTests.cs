using Blastyard.Engine.Audio;
using Blastyard.Engine.Audio.Loudness;

namespace Blastyard.Engine.Tests.Audio.Loudness;

public class LoudnessMeterTests
{
    private const int Rate = 48000;

    private static float[] Tone(double hz, double seconds, double amplitude = 1.0, int rate = Rate)
    {
        var n = (int)(seconds * rate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    /// <summary>One channel of a stereo pair carries the samples, the other is silent.</summary>
    private static float[] LeftOnly(float[] mono)
    {
        var s = new float[mono.Length * 2];
        for (var i = 0; i < mono.Length; i++) s[2 * i] = mono[i];
        return s;
    }

    [Fact]
    public void KWeighting_At48k_GivesThePublishedCoefficients()
    {
        var shelf = KWeighting.PreFilter(48000);
        var highPass = KWeighting.HighPass(48000);

        Assert.Equal(1.53512485958697, shelf.B0, 1e-9);
        Assert.Equal(-2.69169618940638, shelf.B1, 1e-9);
        Assert.Equal(1.19839281085285, shelf.B2, 1e-9);
        Assert.Equal(-1.69065929318241, shelf.A1, 1e-9);
        Assert.Equal(0.73248077421585, shelf.A2, 1e-9);
        Assert.Equal((1.0, -2.0, 1.0), (highPass.B0, highPass.B1, highPass.B2));
        Assert.Equal(-1.99004745483398, highPass.A1, 1e-9);
        Assert.Equal(0.99007225036621, highPass.A2, 1e-9);
    }

    [Theory]
    // A full-scale 997 Hz tone in one channel is the meters' calibration: -3.01 LUFS, at any sample rate.
    [InlineData(997.0, 48000, -3.01, 0.03)]
    [InlineData(997.0, 44100, -3.01, 0.03)]
    // The shelf lifts the highs by about 3.4 dB over the calibration tone...
    [InlineData(8000.0, 44100, 0.34, 0.1)]
    // ...and the high-pass takes the deep bass away (figures from the published 48 kHz filters' response).
    [InlineData(50.0, 44100, -7.64, 0.1)]
    [InlineData(20.0, 44100, -16.98, 0.15)]
    public void LoudestWindow_FullScaleToneInOneChannel_ReadsAsTheEarWeighsIt(double hz, int rate, double lufs, double tolerance)
    {
        var loudness = LoudnessMeter.LoudestWindow(LeftOnly(Tone(hz, 2.0, rate: rate)), 2, rate);

        Assert.Equal(lufs, loudness, tolerance);
    }

    [Fact]
    public void LoudestWindow_ShortBurstAfterAQuietStretch_IsTheBurstOverTheWholeWindow()
    {
        // One second at -20 dB, then 100 ms at full scale: a quarter of the window full, the rest silent.
        var quiet = Tone(997, 1.0, 0.1);
        var burst = Tone(997, 0.1);
        var clip = LeftOnly([.. quiet, .. burst]);
        var held = LoudnessMeter.LoudestWindow(LeftOnly(Tone(997, 1.0)), 2, Rate);

        var loudness = LoudnessMeter.LoudestWindow(clip, 2, Rate);

        // The burst's window also holds the tail of the quiet tone: a little over a quarter of the power.
        Assert.Equal(held + 10 * Math.Log10(0.25 + 0.75 * 0.01), loudness, 0.1);
        Assert.Equal(held - 6.02, LoudnessMeter.LoudestWindow(LeftOnly(burst), 2, Rate), 0.1);
    }

    [Fact]
    public void LoudestWindow_MonoClip_CountsOnBothSpeakers()
    {
        var mono = Tone(997, 0.8, 0.5, 44100);
        var both = new float[mono.Length * 2];
        for (var i = 0; i < mono.Length; i++) both[2 * i] = both[2 * i + 1] = mono[i];

        var monoLoudness = LoudnessMeter.LoudestWindow(new AudioClip("m", mono, 44100, 1));
        var stereoLoudness = LoudnessMeter.LoudestWindow(new AudioClip("s", both, 44100, 2));

        Assert.Equal(stereoLoudness, monoLoudness, 1e-6);
        Assert.Equal(-3.01 - 6.02 + 3.01, monoLoudness, 0.05);
    }

    [Fact]
    public void LoudestWindow_SilenceAndBadInput()
    {
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.LoudestWindow(new float[200], 2, Rate));
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.LoudestWindow([], 1, Rate));
        var odd = Assert.Throws<ArgumentException>(() => LoudnessMeter.LoudestWindow(new float[3], 2, Rate));
        Assert.Contains("3 samples", odd.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => LoudnessMeter.LoudestWindow(new float[4], 2, Rate, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LoudnessMeter.LoudestWindow(new float[4], 0, Rate));
    }

    [Fact]
    public void GainBetween_MovesByTheDifferenceInDecibels()
    {
        var tone = LeftOnly(Tone(997, 1.0, 0.3));
        var from = LoudnessMeter.LoudestWindow(tone, 2, Rate);
        var gain = LoudnessMeter.GainBetween(from, -12.0);

        var scaled = tone.Select(s => s * gain).ToArray();

        Assert.Equal(-12.0, LoudnessMeter.LoudestWindow(scaled, 2, Rate), 0.01);
        Assert.Equal(-12.0, LoudnessMeter.ToLufs(LoudnessMeter.MeanSquareOf(-12.0)), 1e-9);
    }
}

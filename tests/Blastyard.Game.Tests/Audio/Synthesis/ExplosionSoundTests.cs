using Blastyard.Game.Audio.Synthesis;
using Xunit.Abstractions;

namespace Blastyard.Game.Tests.Audio.Synthesis;

public class ExplosionSoundTests(ITestOutputHelper output)
{
    /// <summary>RMS of the explosion's mid channel between two times, after a low-pass or a high-pass.</summary>
    private static double Rms(float[] mid, double from, double to, float lowHz = 0f, float highHz = 0f)
    {
        var filter = new Filter();
        var second = new Filter();
        double sum = 0;
        var a = Synth.Frames(from);
        var b = Math.Min(mid.Length, Synth.Frames(to));
        for (var i = 0; i < b; i++)
        {
            var x = mid[i];
            if (lowHz > 0) x = second.Low(filter.Low(x, lowHz), lowHz);
            if (highHz > 0) x = second.High(filter.High(x, highHz), highHz);
            if (i >= a) sum += x * x;
        }
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    /// <summary>Mean power per hertz between two frequencies (Goertzel, 2 Hz apart) over a stretch of time.</summary>
    private static double Band(float[] mid, double from, double to, int loHz, int hiHz)
    {
        var a = Synth.Frames(from);
        var n = Synth.Frames(to) - a;
        double total = 0;
        var count = 0;
        for (var hz = loHz; hz <= hiHz; hz += 2)
        {
            var w = 2 * Math.PI * hz / Synth.Rate;
            double s1 = 0, s2 = 0;
            for (var i = 0; i < n; i++)
            {
                // A Hann window keeps the strong lows from leaking into the band.
                var x = mid[a + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                var s0 = x + 2 * Math.Cos(w) * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            total += s1 * s1 + s2 * s2 - 2 * Math.Cos(w) * s1 * s2;
            count++;
        }
        return total / count / n;
    }

    [Fact]
    public void Boom_HasAThumpACrackAndADebrisTail()
    {
        var clip = GameSounds.Get("Explosion");
        var mid = new float[clip.Frames];
        for (var i = 0; i < mid.Length; i++) mid[i] = (clip.Samples[2 * i] + clip.Samples[2 * i + 1]) * 0.5f;

        var all = Rms(mid, 0, 0.4);
        var tone = Band(mid, 0.15, 0.6, 40, 60);
        var above = Band(mid, 0.15, 0.6, 70, 110);
        var snap = Rms(mid, 0, 0.008, highHz: 3000f);
        var after = Rms(mid, 0.03, 0.08, highHz: 3000f);
        var grit = Rms(mid, 0.9, 1.6, highHz: 1000f);
        var rumble = Rms(mid, 1.0, 1.7, lowHz: 150f);
        var end = Rms(mid, 1.9, 2.2);
        output.WriteLine($"all {all:0.0000} tone {tone:0.0000} above {above:0.0000} snap {snap:0.0000} after {after:0.0000} grit {grit:0.0000} rumble {rumble:0.0000} end {end:0.0000}");

        // The thump is a tone near 50 Hz standing out of the noise around it.
        Assert.True(tone > 6 * above, $"40-60 Hz holds {tone:0.00} per hertz against {above:0.00} at 70-110 Hz");
        // The crack is a bright snap in the first milliseconds, brighter than the roar that follows it.
        Assert.True(snap > 2 * after, $"the first 8 ms above 3 kHz: {snap:0.000} against {after:0.000} just after");
        // The tail: grit and a low rumble a second on, dying away by the end.
        Assert.True(grit > 0.004 * all, $"grit a second on is {grit:0.0000} against {all:0.000}");
        Assert.True(rumble > 0.15 * all, $"the rumble a second on is {rumble:0.000} against {all:0.000}");
        Assert.True(end < 0.3 * rumble, $"the end {end:0.000} against the rumble {rumble:0.000}");
    }
}

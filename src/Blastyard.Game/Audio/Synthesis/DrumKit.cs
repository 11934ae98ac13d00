/*
 * Synthesises five drum hits as mono sample arrays when constructed, for the music to mix in
 * repeatedly without computing them again. Each maker shapes oscillators or filtered noise with a
 * decaying envelope, sample by sample, and ends with FadeTail. The arrays are handed out directly,
 * and bars rendered in parallel read the same kit, so callers must not write to them.
 */
namespace Blastyard.Game.Audio.Synthesis;

/// <summary>The music's drum hits, made once and mixed in wherever the pattern needs them.</summary>
internal sealed class DrumKit
{
    public DrumKit()
    {
        // One generator runs through the snare, both hats and the crash by reference, so
        // reordering these calls changes their noise.
        var noise = new Noise(0xD0D0);
        Kick = MakeKick();
        Snare = MakeSnare(ref noise);
        Hat = MakeHat(ref noise, 0.018f, 0.07);
        OpenHat = MakeHat(ref noise, 0.14f, 0.35);
        Crash = MakeCrash(ref noise);
    }

    public float[] Kick { get; }

    public float[] Snare { get; }

    public float[] Hat { get; }

    public float[] OpenHat { get; }

    public float[] Crash { get; }

    private static float[] MakeKick()
    {
        var s = new float[Synth.Frames(0.4)];
        var osc = new Oscillator();
        var click = new Noise(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.Rate;
            // The pitch drops from 168 Hz at the strike towards 48 Hz; after 35 ms it is at about
            // 92 Hz.
            var hz = 48f + 120f * MathF.Exp(-t / 0.035f);
            // The noise click is added after the soft clip, so the drive does not shape it, and it
            // fades with a 3 ms time constant.
            s[i] = Synth.SoftClip(osc.Sine(hz) * Synth.Hit(t, 0.002f, 0.22f), 1.5f) + click.White() * 0.25f * MathF.Exp(-t / 0.003f);
        }
        FadeTail(s);
        return s;
    }

    private static float[] MakeSnare(ref Noise noise)
    {
        var s = new float[Synth.Frames(0.3)];
        var tone = new Oscillator();
        var band = new Filter();
        var high = new Filter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.Rate;
            var body = tone.Sine(185f - 20f * t) * 0.55f * Synth.Hit(t, 0.001f, 0.045f);
            var w = noise.White();
            // Both filters take the same noise sample, but each needs its own instance because a
            // filter carries state between samples.
            var rattle = (band.Band(w, 1900f, 0.6f) * 0.9f + high.High(w, 5000f) * 0.5f) * Synth.Hit(t, 0.001f, 0.11f);
            s[i] = body + rattle;
        }
        FadeTail(s);
        return s;
    }

    private static float[] MakeHat(ref Noise noise, float tau, double seconds)
    {
        var s = new float[Synth.Frames(seconds)];
        var high = new Filter();
        var ring = new Filter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.Rate;
            var w = noise.White();
            s[i] = (high.High(w, 7500f, 0.8f) + 0.4f * ring.Band(w, 10500f, 3f)) * Synth.Hit(t, 0.0005f, tau);
        }
        FadeTail(s);
        return s;
    }

    private static float[] MakeCrash(ref Noise noise)
    {
        var s = new float[Synth.Frames(1.8)];
        var high = new Filter();
        var shimmer = new Filter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.Rate;
            var w = noise.White();
            // The band's centre swings between 6500 and 9500 Hz, about three times a second.
            s[i] = (high.High(w, 4500f, 0.7f) + 0.5f * shimmer.Band(w, 8000f + 1500f * MathF.Sin(t * 20f), 2f)) * Synth.Hit(t, 0.002f, 0.55f);
        }
        FadeTail(s);
        return s;
    }

    private static void FadeTail(float[] s)
    {
        var n = Math.Min(s.Length, 300);
        // Works backwards from the end: with n at 300 the last sample is multiplied by 0, the one
        // before by 1/300, so the hit ends without a click.
        for (var i = 0; i < n; i++) s[s.Length - 1 - i] *= (float)i / n;
    }
}

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>The laser's hum: a buzzing tone that swells as the beams sweep out, wavers while they cut, and dies away.</summary>
internal static class LaserSound
{
    public static Mix Hum()
    {
        var mix = new Mix(1.7);
        var saw = new Oscillator();
        var sub = new Oscillator();
        var shimmer = new Oscillator();
        var wobble = new Oscillator();
        var filter = new Filter();
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            var rise = MathF.Min(1f, t / 0.12f);
            var hz = 110f + 70f * rise + 6f * wobble.Sine(7f);
            var env = rise * MathF.Exp(-MathF.Max(0f, t - 1.1f) / 0.18f);
            var cutoff = 900f + 2600f * rise;
            var s = filter.Low(saw.Saw(hz) * 0.55f + sub.Sine(hz * 0.5f) * 0.6f, cutoff, 0.7f) + shimmer.Sine(hz * 8.02f) * 0.08f * rise;
            mix.Add(i, s * env);
        }
        mix.RemoveDc();
        mix.FadeOut(0.05);
        return mix;
    }
}

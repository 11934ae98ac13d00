namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// The blast of a bomb or a barrel, in three layers: a low thump that the chest feels, the crack of the charge that
/// the ear locates, and a tail of debris and rumble that says a building came apart. The layers are squeezed together
/// by a soft limiter, so the boom carries its weight in the first 400 ms instead of in one tall peak.
/// </summary>
internal static class ExplosionSound
{
    public static Mix Boom()
    {
        var mix = new Mix(2.2);
        Thump(mix);
        Crack(mix);
        Roar(mix);
        DebrisTail(mix);
        Reverb.Apply(mix, 0.8f, 0.45f, 0.22f);
        mix.SoftClip(2.6f);
        mix.RemoveDc();
        mix.FadeOut(0.3);
        return mix;
    }

    /// <summary>A sine that drops from a punch to a sub-bass growl, with a lower octave and a little overdrive so small
    /// speakers still carry it as harmonics.</summary>
    private static void Thump(Mix mix)
    {
        var body = new Oscillator();
        var sub = new Oscillator();
        for (var i = 0; i < Synth.Frames(1.2); i++)
        {
            var t = (float)i / Synth.Rate;
            var hz = 46f + 90f * MathF.Exp(-t / 0.07f);
            var env = (1f - MathF.Exp(-t / 0.0015f)) * (0.75f * MathF.Exp(-t / 0.18f) + 0.25f * MathF.Exp(-t / 0.5f));
            var s = Synth.SoftClip((body.Sine(hz) + 0.45f * sub.Sine(hz * 0.5f)) * env * 1.6f, 2.5f);
            mix.Add(i, s * 1.1f);
        }
    }

    /// <summary>The charge going off: a white snap of a few milliseconds and a bright, short slap after it.</summary>
    private static void Crack(Mix mix)
    {
        var noiseL = new Noise(0xC4AC);
        var noiseR = new Noise(0xC4AD);
        Filter snapL = new(), snapR = new(), slapL = new(), slapR = new();
        for (var i = 0; i < Synth.Frames(0.25); i++)
        {
            var t = (float)i / Synth.Rate;
            var wl = noiseL.White();
            var wr = noiseR.White();
            var snap = Synth.Hit(t, 0.0003f, 0.006f) * 1.3f;
            var slap = Synth.Hit(t, 0.002f, 0.045f) * 0.9f;
            mix.AddStereo(i,
                snapL.High(wl, 1200f) * snap + slapL.Band(wl, 2200f, 0.8f) * slap,
                snapR.High(wr, 1200f) * snap + slapR.Band(wr, 2200f, 0.8f) * slap);
        }
    }

    /// <summary>The blast's body: wide noise that darkens as the air settles.</summary>
    private static void Roar(Mix mix)
    {
        var noiseL = new Noise(0xB00);
        var noiseR = new Noise(0xB01);
        Filter bodyL = new(), bodyR = new();
        for (var i = 0; i < Synth.Frames(1.6); i++)
        {
            var t = (float)i / Synth.Rate;
            var cutoff = 250f + 4500f * MathF.Exp(-t / 0.22f);
            var env = Synth.Hit(t, 0.006f, 0.32f) * 1.1f;
            mix.AddStereo(i, bodyL.Low(noiseL.White(), cutoff, 0.9f) * env, bodyR.Low(noiseR.White(), cutoff, 0.9f) * env);
        }
    }

    /// <summary>What the blast threw up coming down: crackles and stone knocks that thin out over a long, low rumble.</summary>
    private static void DebrisTail(Mix mix)
    {
        var noiseL = new Noise(0xDE0);
        var noiseR = new Noise(0xDE1);
        Filter rumbleL = new(), rumbleR = new();
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            var env = (1f - MathF.Exp(-t / 0.08f)) * MathF.Exp(-t / 0.75f) * 2.4f;
            mix.AddStereo(i, rumbleL.Low(noiseL.Brown(), 130f) * env, rumbleR.Low(noiseR.Brown(), 130f) * env);
        }
        var scatter = new Noise(0xDEB);
        for (var k = 0; k < 60; k++)
        {
            var t = 0.08f + 1.7f * MathF.Pow(scatter.Unit(), 1.7f);
            var gain = 0.24f * MathF.Exp(-t / 0.6f);
            Crackle.Grain(mix, Synth.Frames(t), ref scatter, scatter.Range(900f, 5000f), gain, scatter.Range(0.002f, 0.009f), scatter.Range(-0.9f, 0.9f));
        }
        for (var k = 0; k < 14; k++)
        {
            // Heavier chunks: lower, ringing knocks.
            var t = 0.15f + 1.5f * MathF.Pow(scatter.Unit(), 1.4f);
            var gain = 0.3f * MathF.Exp(-t / 0.7f);
            Crackle.Grain(mix, Synth.Frames(t), ref scatter, scatter.Range(250f, 700f), gain, scatter.Range(0.012f, 0.03f), scatter.Range(-0.8f, 0.8f), q: 4f);
        }
    }
}

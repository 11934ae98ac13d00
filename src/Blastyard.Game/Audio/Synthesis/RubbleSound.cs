namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// The sounds of a building coming down: stone knocking on stone, a patch of rubble crumbling, the low thud and
/// rumble of a big piece landing, and the rumble bed of a collapse in progress. Each has a few variations, made from
/// the same recipe with other sizes and seeds, so a rain of hits never repeats one sample.
/// </summary>
internal static class RubbleSound
{
    /// <summary>A block of stone striking another: a click, a few inharmonic modes of the block, a puff of grit.</summary>
    public static Mix Knock(int variation)
    {
        var mix = new Mix(0.32);
        var noise = new Noise(0x5703u + (uint)variation * 977u);
        // Bigger blocks ring lower and longer.
        var size = variation switch { 0 => 1f, 1 => 0.78f, _ => 1.3f };
        var baseHz = 260f / size;
        float[] modes = [1f, 1.58f, 2.31f, 3.17f, 4.6f];
        var ring = new Oscillator[modes.Length];
        var click = new Filter();
        var body = new Filter();
        var pan = noise.Range(-0.3f, 0.3f);
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            var w = noise.White();
            var s = click.High(w, 2500f) * Synth.Hit(t, 0.0002f, 0.0025f) * 0.9f
                    + body.Band(w, baseHz * 1.5f, 1.2f) * Synth.Hit(t, 0.0005f, 0.018f * size) * 1.6f;
            for (var k = 0; k < modes.Length; k++)
                s += ring[k].Sine(baseHz * modes[k] * (1f + 0.02f * noise.White() * MathF.Exp(-t / 0.01f)))
                     * Synth.Hit(t, 0.0008f, 0.045f * size / (1f + 0.6f * k)) * 0.35f / (1f + 0.5f * k);
            mix.Add(i, s, pan);
        }
        for (var k = 0; k < 5; k++)
            Crackle.Grain(mix, Synth.Frames(noise.Range(0.005f, 0.09f)), ref noise, noise.Range(1800f, 5000f), 0.05f, 0.003f, noise.Range(-0.6f, 0.6f));
        Reverb.Apply(mix, 0.3f, 0.55f, 0.12f);
        mix.RemoveDc();
        mix.FadeOut(0.06);
        return mix;
    }

    /// <summary>A patch of rubble giving way: a rattle of small stones and grit over a dusty hiss, a few knocks in it.</summary>
    public static Mix Crumble(int variation)
    {
        var mix = new Mix(0.7);
        var noise = new Noise(0xC2B1u + (uint)variation * 7919u);
        var dust = new Filter();
        var low = new Filter();
        var span = 0.42f + 0.1f * variation;
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            var env = MathF.Min(1f, t / 0.015f) * MathF.Exp(-t / (span * 0.45f));
            var w = noise.White();
            mix.Add(i, (dust.Band(w, 1400f, 0.6f) * 0.35f + low.Low(noise.Brown(), 260f) * 1.4f) * env);
        }
        for (var k = 0; k < 26; k++)
        {
            var t = span * MathF.Pow(noise.Unit(), 1.6f);
            var gain = 0.16f * MathF.Exp(-t / span);
            Crackle.Grain(mix, Synth.Frames(t), ref noise, noise.Range(700f, 4200f), gain, noise.Range(0.002f, 0.007f), noise.Range(-0.7f, 0.7f));
        }
        for (var k = 0; k < 4; k++)
        {
            var t = span * 0.8f * noise.Unit();
            Crackle.Grain(mix, Synth.Frames(t), ref noise, noise.Range(300f, 650f), 0.18f, noise.Range(0.01f, 0.02f), noise.Range(-0.5f, 0.5f), q: 3.5f);
        }
        Reverb.Apply(mix, 0.4f, 0.5f, 0.15f);
        mix.RemoveDc();
        mix.FadeOut(0.1);
        return mix;
    }

    /// <summary>A big piece landing: a deep thud in the ground, a rumble under it and rubble settling on top.</summary>
    public static Mix HeavyFall()
    {
        var mix = new Mix(1.4);
        var noise = new Noise(0x4EAF);
        var thud = new Oscillator();
        Filter groundL = new(), groundR = new(), hit = new();
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            var hz = 48f + 45f * MathF.Exp(-t / 0.05f);
            var s = Synth.SoftClip(thud.Sine(hz) * Synth.Hit(t, 0.002f, 0.2f) * 1.5f, 2f) * 0.9f
                    + hit.Band(noise.White(), 420f, 0.9f) * Synth.Hit(t, 0.001f, 0.03f) * 1.2f;
            var env = (1f - MathF.Exp(-t / 0.04f)) * MathF.Exp(-t / 0.45f) * 2.2f;
            mix.AddStereo(i, s + groundL.Low(noise.Brown(), 170f) * env, s + groundR.Low(noise.Brown(), 170f) * env);
        }
        for (var k = 0; k < 30; k++)
        {
            var t = 0.03f + 0.9f * MathF.Pow(noise.Unit(), 1.5f);
            Crackle.Grain(mix, Synth.Frames(t), ref noise, noise.Range(600f, 4000f), 0.14f * MathF.Exp(-t / 0.5f), noise.Range(0.002f, 0.008f), noise.Range(-0.8f, 0.8f));
        }
        Reverb.Apply(mix, 0.6f, 0.5f, 0.18f);
        mix.RemoveDc();
        mix.FadeOut(0.2);
        return mix;
    }

    /// <summary>
    /// The bed under a collapse in progress, a loop: a deep, shifting rumble with far-off crumbling in it. Its volume
    /// follows how much is falling.
    /// </summary>
    public static Mix CollapseRumble()
    {
        const double loopSeconds = 4.0;
        var loop = Synth.Frames(loopSeconds);
        var mix = new Mix(loop + Synth.Frames(0.5));
        var noise = new Noise(0xC011);
        var swell = new Oscillator();
        var drift = new Oscillator(0.3);
        Filter rumbleL = new(), rumbleR = new(), grindL = new(), grindR = new();
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            // Slow swells a whole number of times per loop, so the loop's seam does not pulse.
            var level = 0.75f + 0.18f * swell.Sine(1f / (float)loopSeconds * 3f) + 0.07f * drift.Sine(1f / (float)loopSeconds * 5f);
            var l = rumbleL.Low(noise.Brown(), 120f) * 2.4f + grindL.Band(noise.White(), 700f, 0.7f) * 0.05f;
            var r = rumbleR.Low(noise.Brown(), 120f) * 2.4f + grindR.Band(noise.White(), 700f, 0.7f) * 0.05f;
            mix.AddStereo(i, l * level, r * level);
        }
        for (var k = 0; k < 40; k++)
        {
            var t = (float)(loopSeconds * noise.Unit());
            Crackle.Grain(mix, Synth.Frames(t), ref noise, noise.Range(500f, 2500f), 0.06f, noise.Range(0.003f, 0.012f), noise.Range(-0.9f, 0.9f));
        }
        Reverb.Apply(mix, 0.7f, 0.55f, 0.2f);
        mix.RemoveDc();
        return mix.WrapInto(loop);
    }
}

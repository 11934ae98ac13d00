namespace Blastyard.Game.Audio.Synthesis;

/// <summary>The music's and jingles' instruments: each writes one note into a mix.</summary>
internal static class Instruments
{
    /// <summary>A warm bell-piano: a phase-modulated sine whose brightness fades, a glassy tine at the strike, light vibrato.</summary>
    public static void Lead(Mix mix, int at, float hz, float seconds, float gain, float pan)
    {
        var n = Synth.Frames(seconds + 0.4);
        var carrier = new Oscillator();
        var mod = new Oscillator(0.25);
        var tine = new Oscillator();
        var (l, r) = Synth.Pan(pan);
        float f = hz, index = 0f, tineLevel = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var env = Synth.Adsr(t, 0.006f, 0.35f, 0.55f, seconds, 0.3f);
            if (env <= 0f && t > seconds) break;
            if ((i & 15) == 0)
            {
                var vibrato = t > 0.25f ? MathF.Sin(Synth.TwoPi * 5.2f * t) * 0.0035f * MathF.Min(1f, (t - 0.25f) * 3f) : 0f;
                f = hz * (1f + vibrato);
                index = 0.22f * MathF.Exp(-t / 0.25f) + 0.05f;
                tineLevel = 0.05f * MathF.Exp(-t / 0.03f);
            }
            var m = mod.Sine(f) * index + (tineLevel > 1e-4f ? tine.Sine(f * 4f) * tineLevel : 0f);
            var s = carrier.PhaseModulated(f, m) * env * gain;
            mix.AddStereo(at + i, s * l, s * r);
        }
    }

    /// <summary>A short bright bell, for doubling a line an octave up.</summary>
    public static void Glock(Mix mix, int at, float hz, float gain, float pan)
    {
        var n = Synth.Frames(0.9);
        var a = new Oscillator();
        var b = new Oscillator();
        var (l, r) = Synth.Pan(pan);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var s = (a.Sine(hz) + 0.35f * b.Sine(hz * 2.76f) * MathF.Exp(-t / 0.08f)) * Synth.Hit(t, 0.001f, 0.28f) * gain;
            mix.AddStereo(at + i, s * l, s * r);
        }
    }

    /// <summary>A plucked chord tone: two slightly detuned saws through a filter that closes quickly; some of it goes
    /// to <paramref name="send"/> (the reverb) when given.</summary>
    public static void Pluck(Mix mix, Mix? send, int at, float hz, float gain, float pan)
    {
        var n = Synth.Frames(0.45);
        var a = new Oscillator();
        var b = new Oscillator(0.37);
        var filter = new Filter();
        var (l, r) = Synth.Pan(pan);
        float cutoff = 0f, env = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            if ((i & 15) == 0)
            {
                cutoff = 450f + 2600f * MathF.Exp(-t / 0.07f);
                env = Synth.Hit(t, 0.003f, 0.14f) * gain;
            }
            var raw = a.Saw(hz * 1.003f) + b.Saw(hz * 0.997f);
            var s = filter.Low(raw, cutoff, 0.9f) * env;
            if (i > n - 200) s *= (n - i) / 200f;
            mix.AddStereo(at + i, s * l, s * r);
            send?.AddStereo(at + i, s * l * 0.6f, s * r * 0.6f);
        }
    }

    /// <summary>A soft pad tone held for <paramref name="seconds"/>: detuned triangles with a slow swell; all of it also
    /// goes to <paramref name="send"/> (the reverb).</summary>
    public static void Pad(Mix mix, Mix send, int at, float hz, float seconds, float gain, float pan)
    {
        var n = Synth.Frames(seconds + 0.5);
        var a = new Oscillator();
        var b = new Oscillator(0.5);
        var c = new Oscillator(0.2);
        var filter = new Filter();
        var (l, r) = Synth.Pan(pan);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var raw = a.Triangle(hz * 1.002f) + b.Triangle(hz * 0.998f) + 0.3f * c.Saw(hz * 2f);
            var s = filter.Low(raw, 1400f, 0.6f) * Synth.Adsr(t, 0.3f, 0.4f, 0.8f, seconds, 0.45f) * gain;
            mix.AddStereo(at + i, s * l, s * r);
            send.AddStereo(at + i, s * l, s * r);
        }
    }

    /// <summary>A round bass note: sine body, a little filtered saw for the edge, gently driven.</summary>
    public static void Bass(Mix mix, int at, float hz, float seconds, float gain)
    {
        var n = Synth.Frames(seconds + 0.08);
        var body = new Oscillator();
        var edge = new Oscillator();
        var filter = new Filter();
        var cutoff = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            if ((i & 15) == 0) cutoff = 380f + 900f * MathF.Exp(-t / 0.05f);
            var raw = body.Sine(hz) + 0.45f * filter.Low(edge.Saw(hz), cutoff, 0.8f);
            var s = Synth.SoftClip(raw * 0.8f, 1.6f) * Synth.Adsr(t, 0.004f, 0.18f, 0.75f, seconds, 0.06f) * gain;
            mix.AddStereo(at + i, s, s);
        }
    }

    /// <summary>A brassy chord tone for fanfares: saws with a filter that opens on the attack, and growing vibrato.</summary>
    public static void Brass(Mix mix, int at, float hz, float seconds, float gain, float pan)
    {
        var n = Synth.Frames(seconds + 0.35);
        var a = new Oscillator();
        var b = new Oscillator(0.31);
        var filter = new Filter();
        var (l, r) = Synth.Pan(pan);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var vibrato = 1f + MathF.Sin(Synth.TwoPi * 5.5f * t) * 0.006f * MathF.Min(1f, t * 2f);
            var raw = a.Saw(hz * vibrato * 1.002f) + b.Saw(hz * vibrato * 0.998f);
            var env = Synth.Adsr(t, 0.025f, 0.15f, 0.8f, seconds, 0.3f);
            var s = filter.Low(raw, 600f + 3200f * env, 1.1f) * env * gain;
            mix.AddStereo(at + i, s * l, s * r);
        }
    }
}

/*
 * Renders each effect as a new Mix: a public method sets the length in seconds, adds layers sample
 * by sample or through instrument helpers, then removes DC, fades the end and returns the mix. The
 * longer scenes get reverb before those two steps. Oscillators, filters and seeded noise sources
 * are locals that advance with every call, so the order of calls inside a loop shapes the sound,
 * and nothing is kept between renders. The methods fit the Synthesise delegate of SoundRecipe,
 * whose Make rescales the clip to a target loudness, so gains here mainly set the balance between
 * layers.
 */
namespace Blastyard.Game.Audio.Synthesis;

/// <summary>The game's effect sounds and jingles, each built from oscillators, filtered noise and envelopes.</summary>
internal static class SoundEffects
{
    /// <summary>Bright rising arpeggio into a held major chord with sparkles on top.</summary>
    public static Mix Win()
    {
        var mix = new Mix(1.9);
        int[] arpeggio = [72, 76, 79, 84, 88];
        // Notes start every 75 ms, the fifth at 0.3 s, and pan from -0.4 to 0.4. The chord at 0.4
        // s has to stay behind the last of them if the spacing or the number of notes changes.
        for (var k = 0; k < arpeggio.Length; k++)
        {
            var at = Synth.Frames(k * 0.075);
            var pan = -0.4f + 0.2f * k;
            Instruments.Pluck(mix, null, at, Synth.Hz(arpeggio[k]), 0.16f, pan);
            Instruments.Glock(mix, at, Synth.Hz(arpeggio[k]), 0.22f, pan);
        }
        var chordAt = Synth.Frames(0.4);
        // The pan formula fits five notes, spreading them from -0.5 to 0.5 in steps of 0.25; a
        // sixth would land at 0.75.
        int[] chord = [60, 67, 72, 76, 79];
        for (var n = 0; n < chord.Length; n++)
            Instruments.Brass(mix, chordAt, Synth.Hz(chord[n]), 0.95f, 0.09f, -0.5f + 0.25f * n);
        Instruments.Bass(mix, chordAt, Synth.Hz(36), 0.9f, 0.35f);
        Instruments.Glock(mix, Synth.Frames(0.45), Synth.Hz(91), 0.12f, 0.5f);
        Instruments.Glock(mix, Synth.Frames(0.55), Synth.Hz(96), 0.1f, -0.5f);
        Instruments.Glock(mix, Synth.Frames(0.68), Synth.Hz(100), 0.08f, 0.2f);

        var noise = new Noise(0x5EED);
        var kit = new DrumKit();
        mix.Add(chordAt, kit.Crash, 0.07f, 0.3f);
        // Six snare hits climb from gain 0.03 to 0.13 between 0.1 s and 0.35 s. One more 50 ms
        // step would be 0.4 s, so the roll runs straight into the chord, crash and kick.
        for (var k = 0; k < 6; k++) mix.Add(Synth.Frames(0.1 + k * 0.05), kit.Snare, 0.03f + 0.02f * k, (noise.Unit() - 0.5f) * 0.4f);
        mix.Add(chordAt, kit.Kick, 0.5f);

        // The order matters: reverb adds its tail first, and the fade comes last because a step
        // after it could lift the end off zero and leave a click.
        Reverb.Apply(mix, 0.7f, 0.4f, 0.32f);
        mix.RemoveDc();
        mix.FadeOut(0.2);
        return mix;
    }

    /// <summary>The sad trombone: four muted brass notes falling by semitones, the last one wobbling and sagging.</summary>
    public static Mix Lose()
    {
        var mix = new Mix(1.9);
        (float Start, float Length, int Midi)[] notes = [(0f, 0.28f, 58), (0.32f, 0.28f, 57), (0.64f, 0.28f, 56), (0.96f, 0.75f, 55)];
        // These are shared by the four notes, so phase and filter state carry over from one to the
        // next. The envelope is zero at both ends of a note, which hides the jump.
        var a = new Oscillator();
        var b = new Oscillator(0.4);
        var sub = new Oscillator();
        var filter = new Filter();
        foreach (var (start, length, midi) in notes)
        {
            var at = Synth.Frames(start);
            // The extra 0.12 s covers the envelope's 0.1 s release with a little to spare.
            // Neighbouring notes therefore overlap: the first is rendered until 0.4 s while the
            // second starts at 0.32 s, and the mix sums them.
            var n = Synth.Frames(length + 0.12);
            // The final note is recognised by its pitch, not its position, so transposing the tune
            // means changing this number too.
            var last = midi == 55;
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / Synth.Rate;
                // The bend is in semitones. The last note holds until 0.4 s, then sags with the
                // square of time, reaching -1.2 at 0.75 s and going on down through the release.
                // The others only droop after 0.18 s, to about -0.09 at 0.28 s.
                var bend = last ? -1.2f * MathF.Max(0f, (t - 0.4f) / 0.35f) * MathF.Max(0f, (t - 0.4f) / 0.35f) : -0.15f * MathF.Max(0f, t - 0.18f) * 6f;
                // A 5.5 Hz wobble that grows to its full 0.35 over the first 0.4 s. It moves the
                // pitch by at most 0.14 semitones and also sways the filter cutoff below.
                var wobble = last ? MathF.Sin(Synth.TwoPi * 5.5f * t) * 0.35f * MathF.Min(1f, t * 2.5f) : 0f;
                var hz = Synth.Hz(midi + bend + wobble * 0.4f);
                var raw = a.Saw(hz) * 0.6f + b.Square(hz, 0.42f) * 0.35f + sub.Sine(hz * 0.5f) * 0.3f;
                // The "wah": the mute opens on each note and closes towards its end.
                var open = MathF.Min(1f, t / 0.07f) * MathF.Exp(-t / (last ? 0.6f : 0.25f));
                // On the first three notes the cutoff peaks near 1600 Hz at 70 ms, then sinks back
                // towards 320 Hz.
                var cutoff = 320f + 1700f * open + (last ? 350f * (1f + wobble) : 0f);
                var env = Synth.Adsr(t, 0.02f, 0.1f, 0.85f, length, 0.1f);
                mix.Add(at + i, filter.Low(raw, cutoff, 2.2f) * env * 0.5f, 0f);
            }
        }
        Reverb.Apply(mix, 0.55f, 0.5f, 0.3f);
        mix.RemoveDc();
        mix.FadeOut(0.15);
        return mix;
    }

    /// <summary>A sparkly chime: three rising bells over a glittering swirl.</summary>
    public static Mix EarnStar()
    {
        var mix = new Mix(1.2);
        int[] bells = [88, 95, 100];
        for (var k = 0; k < bells.Length; k++)
            Bell(mix, Synth.Frames(k * 0.07), Synth.Hz(bells[k]), 0.45f - 0.08f * k, 0.5f, -0.3f + 0.3f * k);
        var noise = new Noise(0x57A2);
        for (var k = 0; k < 18; k++)
        {
            // The random start also sets the level, so later pings are quieter: about 0.096 at
            // 0.04 s and 0.045 at 0.55 s. The hiss below draws from the same source, so changing
            // the number of pings changes its samples too.
            var t = noise.Range(0.04f, 0.55f);
            Ping(mix, Synth.Frames(t), noise.Range(3000f, 8000f), 0.1f * (1f - t), 0.04f, noise.Range(-0.9f, 0.9f));
        }
        var swell = new Filter();
        for (var i = 0; i < Synth.Frames(0.35); i++)
        {
            var t = (float)i / Synth.Rate;
            // Half a sine takes the hiss from silence up and back to silence. Its 0.35 must match
            // the loop's length, or the hiss stops abruptly or swells a second time.
            mix.Add(i, swell.High(noise.White(), 6000f) * 0.06f * MathF.Sin(MathF.PI * t / 0.35f));
        }
        Reverb.Apply(mix, 0.6f, 0.3f, 0.35f);
        mix.RemoveDc();
        mix.FadeOut(0.15);
        return mix;
    }

    /// <summary>A quick upward blip for picking a bomb type.</summary>
    public static Mix SelectBombType()
    {
        var mix = new Mix(0.14);
        var osc = new Oscillator();
        var body = new Oscillator();
        var filter = new Filter();
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            // Climbs exactly one octave, 620 to 1240 Hz, in 45 ms and then holds; the sine body
            // follows an octave below.
            var hz = 620f * MathF.Pow(2f, MathF.Min(t, 0.045f) / 0.045f);
            var s = filter.Low(osc.Square(hz, 0.3f) * 0.5f + body.Sine(hz * 0.5f), 3800f) * Synth.Hit(t, 0.002f, 0.045f);
            mix.Add(i, s);
        }
        mix.RemoveDc();
        mix.FadeOut(0.02);
        return mix;
    }

    /// <summary>The detonator: a heavy mechanical clack, then an alarm that winds up.</summary>
    public static Mix ButtonPressed()
    {
        var mix = new Mix(0.95);
        var noise = new Noise(0xB077);
        // The noise goes by reference so that the clack's draws advance this generator rather than
        // a copy.
        Clack(mix, 0, ref noise, 1f, 1f);

        var a = new Oscillator();
        var b = new Oscillator(0.5);
        var filter = new Filter();
        var start = Synth.Frames(0.07);
        const float rise = 0.62f;
        for (var i = 0; i < mix.Frames - start; i++)
        {
            var t = (float)i / Synth.Rate;
            // Equal times give equal pitch ratios: 330 Hz at the start, about 608 Hz halfway and
            // 1122 Hz at 0.62 s, where it holds while the envelope releases.
            var hz = 330f * MathF.Pow(3.4f, MathF.Min(t, rise) / rise);
            var pulse = 0.75f + 0.25f * MathF.Sin(Synth.TwoPi * 16f * t);
            var env = Synth.Adsr(t, 0.03f, 0.1f, 0.9f, rise + 0.05f, 0.12f);
            // The saw runs 1% sharp of the square, so the two beat against each other, faster as
            // the pitch rises.
            var s = filter.Low(a.Square(hz) + b.Saw(hz * 1.01f) * 0.6f, 2800f, 1.2f) * pulse * env * 0.28f;
            mix.Add(start + i, s, 0.1f * MathF.Sin(t * 9f));
        }
        Reverb.Apply(mix, 0.4f, 0.5f, 0.2f);
        mix.RemoveDc();
        mix.FadeOut(0.05);
        return mix;
    }

    /// <summary>The detonator lifting back: a lighter click and a short falling blip.</summary>
    public static Mix ButtonReleased()
    {
        var mix = new Mix(0.16);
        var noise = new Noise(0x0FF);
        Clack(mix, 0, ref noise, 0.55f, 1.6f);
        var osc = new Oscillator();
        var start = Synth.Frames(0.02);
        for (var i = 0; i < mix.Frames - start; i++)
        {
            var t = (float)i / Synth.Rate;
            // Falls from 900 to 495 Hz in 60 ms, then stays there while the blip dies away.
            var hz = 900f * MathF.Pow(0.55f, MathF.Min(t, 0.06f) / 0.06f);
            mix.Add(start + i, osc.Triangle(hz) * Synth.Hit(t, 0.003f, 0.03f) * 0.3f);
        }
        mix.RemoveDc();
        mix.FadeOut(0.02);
        return mix;
    }

    /// <summary>A bomb landing: a dull thud with a short metal clank and a little grit.</summary>
    public static Mix BombLand()
    {
        var mix = new Mix(0.5);
        var noise = new Noise(0x1A4D);
        var thud = new Oscillator();
        var dirt = new Filter();
        float[] partials = [410f, 1130f, 1870f, 2650f];
        // The elements are used without being constructed, which works because Oscillator is a
        // value type. Call them through the array: a copy in a local would advance its own phase
        // and leave the element behind.
        var clank = new Oscillator[partials.Length];
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            var hz = 42f + 60f * MathF.Exp(-t / 0.04f);
            var s = thud.Sine(hz) * Synth.Hit(t, 0.002f, 0.11f);
            s += dirt.Low(noise.White(), 700f) * Synth.Hit(t, 0.001f, 0.035f) * 1.2f;
            // Higher partials start quieter but ring longer: the first has level 0.09 and a 0.05 s
            // decay, the fourth 0.0225 and 0.14 s. The whole clank enters 4 ms after the thud.
            for (var k = 0; k < partials.Length; k++)
                s += clank[k].Sine(partials[k]) * 0.09f / (k + 1) * Synth.Hit(t - 0.004f, 0.001f, 0.05f + 0.03f * k);
            // An input of 1 comes out as 1, and louder peaks flatten out near 1.13. The grit is
            // added after this loop and so is not clipped with the rest.
            mix.Add(i, Synth.SoftClip(s, 1.3f));
        }
        for (var k = 0; k < 6; k++)
        {
            var at = Synth.Frames(noise.Range(0.02f, 0.14f));
            Crackle.Grain(mix, at, ref noise, noise.Range(1500f, 3500f), 0.08f, 0.004f, noise.Range(-0.5f, 0.5f));
        }
        Reverb.Apply(mix, 0.3f, 0.6f, 0.15f);
        mix.RemoveDc();
        mix.FadeOut(0.08);
        return mix;
    }

    /// <summary>Party poppers going off, then a shower of glitter.</summary>
    public static Mix Confetti()
    {
        var mix = new Mix(1.2);
        var noise = new Noise(0xC0FE);
        float[] pops = [0f, 0.045f, 0.11f, 0.19f];
        foreach (var start in pops)
        {
            var at = Synth.Frames(start);
            var pan = noise.Range(-0.7f, 0.7f);
            // Created anew for each pop, because the pops overlap in time and each needs its own
            // attack from a fresh phase and empty filters.
            var osc = new Oscillator();
            var band = new Filter();
            var hiss = new Filter();
            for (var i = 0; i < Synth.Frames(0.09); i++)
            {
                var t = (float)i / Synth.Rate;
                var hz = 300f + 700f * MathF.Exp(-t / 0.012f);
                // One draw feeds both filters, so the snap and the hiss are shaped from the same
                // noise.
                var w = noise.White();
                var s = osc.Sine(hz) * Synth.Hit(t, 0.0005f, 0.012f) * 0.8f
                        + band.Band(w, 1300f, 1.2f) * Synth.Hit(t, 0.0003f, 0.006f) * 2f
                        + hiss.High(w, 3000f) * Synth.Hit(t, 0.002f, 0.03f) * 0.35f;
                mix.Add(at + i, s, pan);
            }
        }
        int[] glitter = [96, 98, 100, 103, 105, 108];
        for (var k = 0; k < 30; k++)
        {
            var t = noise.Range(0.1f, 0.85f);
            // The index stays inside the array only while Unit returns at least 0 and less than 1.
            // The notes belong to one pentatonic scale, so random overlaps do not clash.
            var hz = Synth.Hz(glitter[(int)(noise.Unit() * glitter.Length)]);
            Ping(mix, Synth.Frames(t), hz, 0.2f * (1.1f - t), 0.07f, noise.Range(-0.9f, 0.9f));
        }
        Reverb.Apply(mix, 0.55f, 0.35f, 0.25f);
        mix.RemoveDc();
        mix.FadeOut(0.15);
        return mix;
    }

    /// <summary>A soft, round tap for the interface.</summary>
    public static Mix Tap()
    {
        var mix = new Mix(0.09);
        var noise = new Noise(0x7A9);
        var osc = new Oscillator();
        var over = new Oscillator();
        var click = new Filter();
        for (var i = 0; i < mix.Frames; i++)
        {
            var t = (float)i / Synth.Rate;
            // Drops from 1200 Hz towards 700 Hz, passing about 884 Hz after 8 ms, which gives the
            // tap its knock.
            var hz = 700f + 500f * MathF.Exp(-t / 0.008f);
            var s = (osc.Sine(hz) + 0.25f * over.Triangle(hz * 2f)) * Synth.Hit(t, 0.001f, 0.022f)
                    + click.Low(noise.White(), 3000f) * Synth.Hit(t, 0.0003f, 0.003f) * 0.5f;
            mix.Add(i, s);
        }
        mix.RemoveDc();
        mix.FadeOut(0.02);
        return mix;
    }

    private static void Bell(Mix mix, int at, float hz, float gain, float seconds, float pan)
    {
        var carrier = new Oscillator();
        var mod = new Oscillator();
        var (l, r) = Synth.Pan(pan);
        for (var i = 0; i < Synth.Frames(seconds); i++)
        {
            var t = (float)i / Synth.Rate;
            // Modulating at 3.5 times the carrier gives inharmonic, bell-like overtones. The depth
            // falls from 0.39 to 0.04, so the strike is bright and the ring nearly pure.
            var m = mod.Sine(hz * 3.5f) * (0.35f * MathF.Exp(-t / 0.1f) + 0.04f);
            var s = carrier.PhaseModulated(hz, m) * Synth.Hit(t, 0.001f, seconds * 0.4f) * gain;
            mix.AddStereo(at + i, s * l, s * r);
        }
    }

    private static void Ping(Mix mix, int at, float hz, float gain, float tau, float pan)
    {
        var osc = new Oscillator();
        var (l, r) = Synth.Pan(pan);
        // Six time constants bring the decay down to about 0.25% of its peak, so stopping there is
        // not heard as a cut. A tau of 0.04 renders 0.24 s.
        for (var i = 0; i < Synth.Frames(tau * 6f); i++)
        {
            var t = (float)i / Synth.Rate;
            var s = osc.Sine(hz) * Synth.Hit(t, 0.0005f, tau) * gain;
            mix.AddStereo(at + i, s * l, s * r);
        }
    }

    /// <summary>A mechanical click: a snap of bright noise, a small metal ring and a low knock.</summary>
    private static void Clack(Mix mix, int at, ref Noise noise, float gain, float pitch)
    {
        var snap = new Filter();
        var knock = new Oscillator();
        Oscillator ringA = new(), ringB = new(), ringC = new();
        for (var i = 0; i < Synth.Frames(0.12); i++)
        {
            var t = (float)i / Synth.Rate;
            // Pitch scales the frequencies but not the decay times: at 1.6 the knock falls from
            // 352 towards 208 Hz instead of 220 towards 130, in the same time.
            var s = snap.Band(noise.White(), 3200f * pitch, 0.9f) * Synth.Hit(t, 0.0002f, 0.004f) * 2.2f
                    + knock.Sine((130f + 90f * MathF.Exp(-t / 0.01f)) * pitch) * Synth.Hit(t, 0.001f, 0.035f) * 0.9f
                    + (ringA.Sine(1730f * pitch) + 0.7f * ringB.Sine(2910f * pitch) + 0.5f * ringC.Sine(4120f * pitch)) * Synth.Hit(t, 0.0005f, 0.025f) * 0.12f;
            mix.Add(at + i, s * gain);
        }
    }
}

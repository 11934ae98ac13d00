using Blastyard.Engine.Audio;

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>A stereo mixing buffer that sounds are written into, with the finishing steps that turn it into a clip.</summary>
internal sealed class Mix
{
    public Mix(double seconds) : this(Synth.Frames(seconds)) { }

    public Mix(int frames)
    {
        Left = new float[frames];
        Right = new float[frames];
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Frames => Left.Length;

    /// <summary>Adds one sample at a frame, placed in the stereo field; samples past the end are dropped.</summary>
    public void Add(int frame, float sample, float pan = 0f)
    {
        if ((uint)frame >= (uint)Left.Length) return;
        var (l, r) = Synth.Pan(pan);
        Left[frame] += sample * l;
        Right[frame] += sample * r;
    }

    public void AddStereo(int frame, float left, float right)
    {
        if ((uint)frame >= (uint)Left.Length) return;
        Left[frame] += left;
        Right[frame] += right;
    }

    /// <summary>Mixes a mono sound in at a frame with a gain and a pan.</summary>
    public void Add(int at, float[] mono, float gain, float pan = 0f)
    {
        var (l, r) = Synth.Pan(pan);
        var end = Math.Min(mono.Length, Frames - at);
        for (var i = Math.Max(0, -at); i < end; i++)
        {
            var s = mono[i] * gain;
            Left[at + i] += s * l;
            Right[at + i] += s * r;
        }
    }

    /// <summary>Adds another mix's sound in at a gain, starting at a frame.</summary>
    public void Add(Mix other, float gain, int at = 0)
    {
        var n = Math.Min(other.Frames, Frames - at);
        for (var i = 0; i < n; i++)
        {
            Left[at + i] += other.Left[i] * gain;
            Right[at + i] += other.Right[i] * gain;
        }
    }

    /// <summary>Folds everything past <paramref name="loopFrames"/> back onto the start, so a loop's tails (echoes, reverb,
    /// held notes) carry over its seam, and returns the mix cut to that length.</summary>
    public Mix WrapInto(int loopFrames)
    {
        var loop = new Mix(loopFrames);
        for (var i = 0; i < Frames; i++)
        {
            var j = i % loopFrames;
            loop.Left[j] += Left[i];
            loop.Right[j] += Right[i];
        }
        return loop;
    }

    /// <summary>Takes out any constant offset (and rumble below <paramref name="hz"/>), which would otherwise click at
    /// the start and end of the sound and waste headroom.</summary>
    public void RemoveDc(float hz = 15f)
    {
        var r = 1f - Synth.TwoPi * hz / Synth.Rate;
        foreach (var channel in new[] { Left, Right })
        {
            float lastIn = 0f, lastOut = 0f;
            for (var i = 0; i < channel.Length; i++)
            {
                var x = channel[i];
                lastOut = x - lastIn + r * lastOut;
                lastIn = x;
                channel[i] = lastOut;
            }
        }
    }

    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < Frames; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return peak;
    }

    /// <summary>Scales the whole mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var current = Peak();
        if (current <= 0f) return;
        Scale(peak / current);
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Frames; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
    }

    /// <summary>Rounds off the loudest peaks (after a normalise to 1) so the mix can be made louder without clipping.</summary>
    public void SoftClip(float drive)
    {
        Normalize(1f);
        for (var i = 0; i < Frames; i++)
        {
            Left[i] = Synth.SoftClip(Left[i], drive);
            Right[i] = Synth.SoftClip(Right[i], drive);
        }
    }

    /// <summary>Fades the last stretch to silence, so a cut tail does not click.</summary>
    public void FadeOut(double seconds)
    {
        var n = Math.Min(Frames, Synth.Frames(seconds));
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            Left[Frames - 1 - i] *= g;
            Right[Frames - 1 - i] *= g;
        }
    }

    /// <summary>A stereo or mono clip of the mix.</summary>
    public AudioClip ToClip(string name, bool stereo = true)
    {
        if (!stereo)
        {
            var mono = new float[Frames];
            for (var i = 0; i < Frames; i++) mono[i] = (Left[i] + Right[i]) * 0.5f;
            return new AudioClip(name, mono, Synth.Rate, 1);
        }
        var samples = new float[Frames * 2];
        for (var i = 0; i < Frames; i++)
        {
            samples[2 * i] = Left[i];
            samples[2 * i + 1] = Right[i];
        }
        return new AudioClip(name, samples, Synth.Rate, 2);
    }
}

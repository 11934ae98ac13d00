using Blastyard.Engine.Audio;
using Blastyard.Engine.Audio.Loudness;

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>How the bank makes one clip: what synthesises it, what it is for, and how loud it is made.</summary>
internal readonly record struct SoundRecipe(Func<Mix> Synthesise, SoundRole Role, double Lufs, bool Stereo = true)
{
    /// <summary>The highest a made clip's samples reach: room for a few sounds at once and the pitch's wobble.</summary>
    public const float Ceiling = 0.9f;

    // Peaks over the knee are rounded off towards the ceiling; below it the sound is left exactly as made.
    private const float Knee = 0.72f;

    /// <summary>
    /// Synthesises the clip and brings its loudest 400 ms to the clip's loudness. A clip whose peaks would then pass
    /// the ceiling has them rounded off and is measured and brought up again, until it sits at its loudness under it.
    /// </summary>
    public AudioClip Make(string name)
    {
        var clip = Synthesise().ToClip(name, Stereo);
        var samples = clip.Samples;
        for (var round = 0; round < 6; round++)
        {
            var gain = LoudnessMeter.GainBetween(LoudnessMeter.LoudestWindow(clip), Lufs);
            var peak = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
            if (peak <= Ceiling) break;
            for (var i = 0; i < samples.Length; i++) samples[i] = RoundOff(samples[i]);
        }
        return clip;
    }

    /// <summary>Leaves a sample under the knee alone and bends the rest smoothly under the ceiling.</summary>
    private static float RoundOff(float x)
    {
        var size = MathF.Abs(x);
        if (size <= Knee) return x;
        const float room = Ceiling - Knee;
        return MathF.CopySign(Knee + room * MathF.Tanh((size - Knee) / room), x);
    }
}

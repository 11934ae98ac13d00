using Blastyard.Engine.Audio;

namespace Blastyard.Engine.Tweening;

/// <summary>Tween shortcuts on audio sources. The target is the source, so a fade stops when it is destroyed.</summary>
public static class AudioSourceTweens
{
    /// <summary>Fades the source's volume to <paramref name="end"/>.</summary>
    public static Tween TweenVolume(this AudioSource source, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.Engine.Tweens.Create(source, () => source.Volume, v => source.Volume = v, duration,
            (s, e, _) => TweenCurves.Lerp(s, end, e));
    }
}

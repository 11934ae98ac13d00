namespace Blastyard.Engine.Tweening;

/// <summary>Chained settings for tweens and sequences; each returns the same handle with its own type.</summary>
public static class TweenSettings
{
    /// <summary>Waits this many seconds before starting. Only before the tween has started, and not inside a sequence.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Changes the ease from <see cref="Tween.DefaultEase"/>; takes effect from the next step.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, $"Unknown ease {(int)ease}.");
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: until killed). Only before the tween has started, and not inside a sequence.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>Sets what the tween belongs to: the key for killing by target, and the object whose destruction stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end; replaces an earlier one. Not called when killed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnCompleteCore(callback);
        return tween;
    }

    /// <summary>Resumes a paused tween (tweens play from creation). No effect on a completed or killed one.</summary>
    public static T Play<T>(this T tween) where T : Tween
    {
        tween.PlayCore();
        return tween;
    }

    /// <summary>Holds the tween where it is until <see cref="Play{T}"/>.</summary>
    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.PauseCore();
        return tween;
    }
}

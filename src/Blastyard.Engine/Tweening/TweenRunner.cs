using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tweening;

/// <summary>
/// Creates tweens and advances every running tween by game time, once per frame, in the order they were created.
/// A tween made during the runner's update (in a tween callback) takes its first step in the next update; callbacks
/// may create, complete and kill tweens freely. Shortcuts for transforms, audio sources and renderers are in
/// <see cref="TransformTweens"/>, <see cref="AudioSourceTweens"/> and <see cref="MeshRendererTweens"/>.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();

    /// <summary>Tweens not yet completed or killed, paused ones included; a sequence counts once, with what it drives.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running) if (IsTopLevelActive(t)) n++;
            foreach (var t in _added) if (IsTopLevelActive(t)) n++;
            return n;
        }
    }

    /// <summary>Tweens a float from its value at the start to <paramref name="end"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Create(null, getter, setter, duration, (s, e, _) => TweenCurves.Lerp(s, end, e));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Create(null, getter, setter, duration, (s, e, _) => TweenCurves.Lerp(s, end, e));

    /// <summary>Tweens a colour, all four channels.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Create(null, getter, setter, duration, (s, e, _) => TweenCurves.Lerp(s, end, e));

    /// <summary>Tweens a rotation along the shortest way.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Create(null, getter, setter, duration, (s, e, _) => TweenCurves.Slerp(s, end, e));

    /// <summary>Fades only the alpha of a colour; the colour channels are left to whatever else sets them.</summary>
    public Tween FadeAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(null, () => getter().A, a => setter(getter() with { A = a }), duration, (s, e, _) => TweenCurves.Lerp(s, endAlpha, e));
    }

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>Stops every running tween whose target is <paramref name="target"/> (tweens inside a sequence are left to
    /// it), without their callbacks unless <paramref name="complete"/>. Returns how many were stopped.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var t in Snapshot())
        {
            if (!IsTopLevelActive(t) || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether a running tween has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _running) if (IsTopLevelActive(t) && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if (IsTopLevelActive(t) && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Completes every running tween (callbacks fire); tweens their callbacks create keep running. Returns how many.</summary>
    public int CompleteAll()
    {
        var n = 0;
        foreach (var t in Snapshot())
        {
            if (!IsTopLevelActive(t)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    /// <summary>Stops every running tween without callbacks. Returns how many.</summary>
    public int KillAll()
    {
        var n = 0;
        foreach (var t in Snapshot())
        {
            if (!IsTopLevelActive(t)) continue;
            t.MarkKilled();
            n++;
        }
        return n;
    }

    internal Tween Create<T>(object? target, Func<T> getter, Action<T> setter, float duration, ValueTween<T>.Evaluator evaluate)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTween<T>(this, target, getter, setter, duration, evaluate);
    }

    internal void Add(Tween tween) => _added.Add(tween);

    internal void Update(float dt)
    {
        if (!(dt > 0f)) dt = 0f;
        foreach (var t in _added)
            if (IsTopLevelActive(t)) _running.Add(t);
        _added.Clear();

        // Only tweens present at the start are stepped; new ones wait in _added for the next update.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!IsTopLevelActive(t)) continue;
            if (!t.TargetAlive)
            {
                t.MarkKilled();
                continue;
            }
            if (t.IsPaused) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                t.MarkKilled();
                Tween.Report(e, t);
            }
        }
        _running.RemoveAll(t => !IsTopLevelActive(t));
    }

    private static bool IsTopLevelActive(Tween t) => t.IsActive && t.Owner == null;

    private Tween[] Snapshot()
    {
        var all = new Tween[_running.Count + _added.Count];
        _running.CopyTo(all);
        _added.CopyTo(all, _running.Count);
        return all;
    }
}

namespace Blastyard.Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the delay is over; each frame
/// the value is computed from the start, the eased progress and the raw progress (punches and jump arcs need the latter).
/// </summary>
internal sealed class ValueTween<T> : Tween
{
    /// <summary>The value at a moment of the pass: start value, eased progress, raw progress (both 0 to 1).</summary>
    internal delegate T Evaluator(T start, float eased, float raw);

    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Evaluator _evaluate;
    private T _start = default!;

    internal ValueTween(TweenRunner runner, object? target, Func<T> get, Action<T> set, float duration, Evaluator evaluate)
        : base(runner, target, duration)
    {
        _get = get;
        _set = set;
        _evaluate = evaluate;
    }

    private protected override void Startup() => _start = _get();

    private protected override void Apply(float time, int loop)
    {
        var raw = Duration <= 0f ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) raw = 1f - raw;
        _set(_evaluate(_start, Easing.Evaluate(Ease, raw), raw));
    }

    internal override void Rewind()
    {
        if (StartedValues) _set(_evaluate(_start, 0f, 0f));
        base.Rewind();
    }
}

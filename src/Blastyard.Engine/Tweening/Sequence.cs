namespace Blastyard.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, itself a tween. <see cref="Append"/> puts a tween after everything
/// so far, <see cref="Join"/> runs one alongside the item added just before it. The tweens put in are driven by the
/// sequence (their own ease, delay, loops and completion callbacks still apply) and read their start values when
/// the sequence reaches them. A sequence is built before it starts: it plays from creation like any tween, so
/// build it in the same frame. Its own ease is not used; it loops only with <see cref="LoopType.Restart"/>.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private Entry[] _order = Array.Empty<Entry>();
    private float _lastStart;

    internal Sequence(TweenRunner runner) : base(runner, null, 0f) { }

    /// <summary>Adds the tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds the tween at the start of the item added last, so they run together.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds the tween at a time from the start of the sequence (seconds).</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckSeconds(atPosition, nameof(atPosition));
        EnsureEditable();
        Adopt(tween);
        Add(new Entry(atPosition, atPosition + tween.TotalDuration, tween, null));
        return this;
    }

    /// <summary>Adds a wait after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckSeconds(seconds, nameof(seconds));
        EnsureEditable();
        _lastStart = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Adds a call at the end of everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a call at a time from the start of the sequence (seconds).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckSeconds(atPosition, nameof(atPosition));
        EnsureEditable();
        Add(new Entry(atPosition, atPosition, null, callback));
        return this;
    }

    private void Add(Entry entry)
    {
        _entries.Add(entry);
        _lastStart = entry.Start;
        Duration = Math.Max(Duration, entry.End);
    }

    private void EnsureEditable()
    {
        if (!IsActive) throw new InvalidOperationException("Cannot add to a sequence that has been killed or completed.");
        if (HasStarted) throw new InvalidOperationException("Cannot add to a sequence that has already started; build it in the frame it is created.");
        if (Owner != null) throw new InvalidOperationException("Cannot add to a sequence that is inside another sequence; build it before adding it.");
    }

    private void Adopt(Tween tween)
    {
        for (Tween? s = this; s != null; s = s.Owner)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Runner != Runner) throw new InvalidOperationException("The tween belongs to another game engine.");
        if (tween.Owner != null) throw new InvalidOperationException("The tween is already inside a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException("The tween has been killed or completed.");
        if (tween.HasStarted) throw new InvalidOperationException("The tween has already started playing; only fresh tweens can go into a sequence.");
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops until killed cannot go into a sequence.", nameof(tween));
        tween.Owner = this;
    }

    private protected override void CheckLoopType(LoopType type)
    {
        if (type != LoopType.Restart) throw new ArgumentException("Sequences can only loop with LoopType.Restart.", nameof(type));
    }

    // Items run in time order; items at the same time in the order they were added.
    private protected override void Startup() => _order = _entries.OrderBy(e => e.Start).ToArray();

    private protected override void Apply(float time, int loop)
    {
        foreach (var e in _order)
        {
            if (!IsActive) return; // a callback killed or completed the sequence
            if (e.Done || time < e.Start) continue;
            if (e.Tween is { } t)
            {
                if (!t.IsActive || !t.TargetAlive)
                {
                    e.Done = true;
                    t.MarkKilled();
                    continue;
                }
                // Compared with the stored end, the very sum the sequence's length was made of, so the last item ends exactly.
                if (time >= e.End)
                {
                    e.Done = true;
                    t.GotoNested(t.TotalDuration);
                    t.RaiseNestedComplete();
                }
                else
                {
                    t.GotoNested(time - e.Start);
                }
            }
            else
            {
                e.Done = true;
                Invoke(e.Callback);
            }
        }
    }

    // Finish the pass that was left (a long frame can jump over its end), then start the next one from the top.
    private protected override void PassEnded(int loop)
    {
        Apply(Duration, loop);
        RewindEntries();
    }

    internal override void Rewind()
    {
        RewindEntries();
        base.Rewind();
    }

    private void RewindEntries()
    {
        // Backwards, so an earlier tween of the same value puts back the earliest start value.
        for (var i = _order.Length - 1; i >= 0; i--)
        {
            var e = _order[i];
            e.Done = false;
            if (e.Tween is { IsActive: true } t) t.Rewind();
        }
    }

    private protected override void EndChildren(bool completed)
    {
        foreach (var e in _entries) e.Tween?.EndWithOwner(completed);
    }

    internal override void EndWithOwner(bool completed)
    {
        base.EndWithOwner(completed);
        EndChildren(completed);
    }

    private sealed class Entry(float start, float end, Tween? tween, Action? callback)
    {
        public float Start { get; } = start;
        public float End { get; } = end;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Done { get; set; }
    }
}

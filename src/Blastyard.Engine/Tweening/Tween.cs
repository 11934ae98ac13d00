using System.Runtime.ExceptionServices;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tweening;

/// <summary>
/// Handle of a running animation driven by game time: a single value, or a <see cref="Sequence"/> of them.
/// <para>A tween plays from the moment it is created; the runner gives it its first step in its next update.
/// Start values are read when the delay is over (not at creation), so a tween animates from wherever its value
/// is when it really begins.</para>
/// <para>A tween whose <see cref="Target"/> is a destroyed scene object, component or transform stops silently:
/// no more values, no completion callback. Tweens inside a sequence are driven by it and cannot be controlled on
/// their own. Settings are chained with the methods of <see cref="TweenSettings"/>.</para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease every tween starts with: out-quad, quick off the mark and settling gently into the end.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private enum State { Active, Completed, Killed }

    private State _state;
    private Action? _onComplete;
    private double _time; // double: endless loops run for a whole session
    private bool _started;
    private int _loop = -1;

    private protected Tween(TweenRunner runner, object? target, float duration)
    {
        Runner = runner;
        Target = target;
        Duration = CheckSeconds(duration, nameof(duration));
        runner.Add(this);
    }

    internal TweenRunner Runner { get; }

    /// <summary>The sequence driving this tween, if it was put into one.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>What the tween animates; the key of <see cref="TweenRunner.KillTweensOf"/> and the object whose destruction stops it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length of one pass in seconds, without the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds of waiting before the first pass.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of passes; -1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; internal set; } = DefaultEase;

    /// <summary>Game time this tween has run, delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>Neither completed nor killed (paused tweens are active).</summary>
    public bool IsActive => _state == State.Active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Reached its end (by playing or by <see cref="Complete"/>), as opposed to being killed.</summary>
    public bool IsComplete => _state == State.Completed;

    /// <summary>Delay plus all passes; infinite for endless loops.</summary>
    public float TotalDuration => Duration <= 0f ? Delay : Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Has read its start values or been stepped; its timing can no longer change.</summary>
    internal bool HasStarted => _started || _time > 0f;

    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        Transform t => t.SceneObject.IsAlive,
        _ => true,
    };

    /// <summary>Jumps to the end values and fires the completion callback (once: a completed tween stays completed).
    /// An endless loop ends at the end of its current pass. A tween of a destroyed target is killed silently instead.</summary>
    public void Complete()
    {
        EnsureTopLevel(nameof(Complete));
        if (!IsActive) return;
        if (!TargetAlive)
        {
            MarkKilled();
            return;
        }
        GotoEnd();
        if (IsActive) Finish();
    }

    /// <summary>Stops the tween where it is, without its completion callback; with <paramref name="complete"/>, completes it instead.</summary>
    public void Kill(bool complete = false)
    {
        EnsureTopLevel(nameof(Kill));
        if (!IsActive) return;
        if (complete) Complete();
        else MarkKilled();
    }

    internal void PlayCore()
    {
        EnsureTopLevel(nameof(TweenSettings.Play));
        IsPaused = false;
    }

    internal void PauseCore()
    {
        EnsureTopLevel(nameof(TweenSettings.Pause));
        if (IsActive) IsPaused = true;
    }

    internal void SetDelayCore(float seconds)
    {
        EnsureTimingOpen(nameof(TweenSettings.SetDelay));
        Delay = CheckSeconds(seconds, "delay");
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        EnsureTimingOpen(nameof(TweenSettings.SetLoops));
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 to loop until killed.");
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, $"Unknown loop type {(int)type}.");
        CheckLoopType(type);
        Loops = loops;
        LoopType = type;
    }

    internal void SetOnCompleteCore(Action? callback) => _onComplete = callback;

    private protected virtual void CheckLoopType(LoopType type) { }

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state <paramref name="time"/> seconds into pass <paramref name="loop"/>.</summary>
    private protected abstract void Apply(float time, int loop);

    /// <summary>A pass has been left for a later one.</summary>
    private protected virtual void PassEnded(int loop) { }

    /// <summary>Back to the start values, for a sequence that loops again.</summary>
    internal virtual void Rewind()
    {
        _time = 0f;
        _loop = -1;
    }

    /// <summary>Completed or killed along with the sequence that drives it.</summary>
    internal virtual void EndWithOwner(bool completed)
    {
        if (IsActive) _state = completed ? State.Completed : State.Killed;
    }

    private protected bool StartedValues => _started;

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        _time += dt;
        var total = TotalDuration;
        if (_time >= total)
        {
            _time = total;
            Goto(total);
            if (IsActive) Finish();
            return;
        }
        Goto(_time);
    }

    /// <summary>Driven by the owning sequence, <paramref name="time"/> seconds into this tween.</summary>
    internal void GotoNested(float time)
    {
        _time = time;
        Goto(time);
    }

    /// <summary>The owning sequence ran this tween to its end.</summary>
    internal void RaiseNestedComplete() => Invoke(_onComplete);

    private void Goto(double time)
    {
        if (time < Delay) return;
        if (!_started)
        {
            _started = true;
            Startup();
        }
        var local = time - Delay;
        int loop;
        float pass;
        if (Duration <= 0f)
        {
            loop = (Loops < 0 ? 1 : Loops) - 1;
            pass = 0f;
        }
        else if (Loops >= 0 && (time >= TotalDuration || local >= (double)Duration * Loops))
        {
            loop = Loops - 1;
            pass = Duration;
        }
        else
        {
            var passes = Math.Floor(local / Duration);
            loop = passes >= int.MaxValue ? int.MaxValue : (int)passes;
            pass = Math.Clamp((float)(local - passes * Duration), 0f, Duration);
        }
        if (loop != _loop)
        {
            if (_loop >= 0 && loop > _loop) PassEnded(_loop);
            _loop = loop;
        }
        if (IsActive) Apply(pass, loop);
    }

    private void GotoEnd()
    {
        if (Loops >= 0)
        {
            _time = TotalDuration;
            Goto(_time);
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
        }
        var loop = Math.Max(_loop, 0);
        _loop = loop;
        _time = Delay + (double)Duration * (loop + 1);
        Apply(Duration, loop);
    }

    private void Finish()
    {
        _state = State.Completed;
        EndChildren(completed: true);
        Invoke(_onComplete);
    }

    internal void MarkKilled()
    {
        if (!IsActive) return;
        _state = State.Killed;
        EndChildren(completed: false);
    }

    private protected virtual void EndChildren(bool completed) { }

    private void EnsureTopLevel(string what)
    {
        if (Owner != null)
            throw new InvalidOperationException($"{what} was called on a tween inside a sequence; control the sequence instead.");
    }

    private void EnsureTimingOpen(string what)
    {
        if (Owner != null)
            throw new InvalidOperationException($"{what} was called on a tween inside a sequence; its timing is fixed once it has been added.");
        if (HasStarted)
            throw new InvalidOperationException($"{what} was called on a tween that has already started; set its timing when creating it.");
    }

    internal static float CheckSeconds(float value, string name)
    {
        if (float.IsNaN(value) || float.IsInfinity(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"The {name} must be a finite number of seconds, 0 or more.");
        return value;
    }

    /// <summary>Runs a tween callback; a throwing callback is logged like a failing call-in and does not stop the runner.</summary>
    private protected void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Report(e, this);
        }
    }

    internal static void Report(Exception e, Tween tween)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine == null) ExceptionDispatchInfo.Throw(e);
        engine.CallInExceptions.Add(e);
        engine.Log.Error($"{e.GetType().Name} in a tween of {Describe(tween.Target)}: {e.Message}\n{e.StackTrace}");
    }

    private static string Describe(object? target) => target switch
    {
        null => "no target",
        Transform t => $"'{t.Path}'",
        Component c when c.IsAlive => $"{c.GetType().Name} on '{c.Transform.Path}'",
        SceneObject o => $"'{o.Transform.Path}'",
        _ => target.GetType().Name,
    };
}

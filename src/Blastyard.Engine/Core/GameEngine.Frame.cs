namespace Blastyard.Engine.Core;

// The frame: the clock's time handed out to input, fixed physics steps, call-ins, tasks, tweens and the end of the frame.
public sealed partial class GameEngine
{
    /// <summary>A scratch engine nobody sees (the warm-up's): its simulation gives way to the game's.</summary>
    internal bool IsRehearsal { get; init; }

    /// <summary>Runs one frame of the given length (seconds) without rendering.</summary>
    public void Step(float deltaSeconds) => Step(deltaSeconds, null);

    /// <summary>Runs one frame; <paramref name="render"/> is called after the after-update call-ins, before end-of-frame work.</summary>
    public void Step(float deltaSeconds, Action? render)
    {
        _current = this;
        if (_clock is ManualClock manual) manual.Advance(deltaSeconds);
        RunFrame(deltaSeconds, render);
    }

    /// <summary>Runs one frame whose length comes from the engine's clock.</summary>
    public void Frame(Action? render = null)
    {
        _current = this;
        var now = _clock.Now;
        var dt = (float)(now - _lastClock);
        _lastClock = now;
        RunFrame(dt, render);
    }

    private void RunFrame(float dt, Action? render)
    {
        if (_clock is ManualClock) _lastClock = _clock.Now;
        if (_paused)
        {
            render?.Invoke();
            Input.BeginFrame();
            return;
        }
        if (Replay.IsPlaying)
        {
            // The replay has the frame: the game's time, physics and call-ins wait; music and the replay's sounds go on.
            var replayDt = Math.Clamp(dt, 0f, Time.MaximumDeltaTime);
            // The pad's A ends a replay as a click does.
            Input.PadPointer.Apply(Input, replayDt, Screen.Width, Screen.Height);
            var handedOn = Replay.PlaybackFrame(replayDt);
            if (!handedOn)
            {
                Audio.Update(replayDt, replaying: true);
                render?.Invoke();
                Input.BeginFrame();
                return;
            }
        }
        Time.FrameCount++;
        Time.DeltaTime = Math.Clamp(dt, 0f, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.Time += Time.DeltaTime;

        // Input.
        // The pad's cursor and A button act as the pointer, so they go first.
        Input.PadPointer.Apply(Input, Time.DeltaTime, Screen.Width, Screen.Height);
        UI.ProcessInput();
        Touch.Update();

        // Fixed physics steps.
        Lifecycle.RunPendingStarts();
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        Time.InFixedStep = true;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < 8 && StopReason == null)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            if (!TryPhysicsStep()) break;
            Profile?.Begin(FramePhase.StepCallIns);
            Lifecycle.RunFixedUpdate();
            Profile?.End();
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0;
        Time.InFixedStep = false;

        // Per-frame call-ins, then tasks, delayed calls and tweens, then after-update call-ins.
        Profile?.Begin(FramePhase.FrameCallIns);
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Tasks.Update();
        DelayedCalls.Update();
        Tweens.Update(Time.DeltaTime);
        Lifecycle.RunLateUpdate();
        Audio.Update(Time.DeltaTime);
        Replay.AfterUpdate();
        Profile?.End();

        render?.Invoke();

        Profile?.Begin(FramePhase.EndOfFrame);
        EndOfFrame();
        Profile?.End();
        Input.BeginFrame();
    }

    /// <summary>
    /// One physics step. The simulation refuses what a level hands it that no level should hold (a shape of 10⁹
    /// metres, say): the level is at fault, not the program, so the game stops on it as on any content error of that
    /// level, naming its file, instead of ending with no word.
    /// </summary>
    private bool TryPhysicsStep()
    {
        try
        {
            Physics.Step(Time.FixedDeltaTime);
            return true;
        }
        catch (Exception e) when (e is ArithmeticException or ArgumentException or InvalidOperationException)
        {
            var scene = Scenes.ActiveSceneIndex >= 0 ? Scenes.ScenePath(Scenes.ActiveSceneIndex) : "the scene";
            Stop($"{scene}: the simulation cannot go on with this level ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    /// <summary>Destruction and scene switches asked for during the frame take effect.</summary>
    private void EndOfFrame()
    {
        DestroyQueuedFrom(0);
        Scenes.ApplyPendingSwitch();
    }
}

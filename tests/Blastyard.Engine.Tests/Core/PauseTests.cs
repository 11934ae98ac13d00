/*
 * Checks what stands still and what keeps running while the engine is paused or its time scale is
 * zero. Each test brings the engine to a midway state, records it, halts time, drives more frames,
 * compares with the record, then resumes and checks that values carry on from there. Two tests use
 * a physics scene in steps of 1/60 s, one sets the clock by hand, and one reads the commands sent
 * to a recording audio backend.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tests.Audio;
using Blastyard.Engine.Tests.Physics;
using Blastyard.Engine.Tweening;

namespace Blastyard.Engine.Tests.Core;

public class PauseTests
{
    /// <summary>
    /// Tells frames from game time: Updates grows with each Update call, DelayedRuns only when a
    /// scheduled delay has run out.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        public int DelayedRuns;

        protected internal override void Update() => Updates++;

        public void Schedule(float seconds) => Invoke(() => DelayedRuns++, seconds);
    }

    [Fact]
    public void Paused_ManyFrames_TimePhysicsCallInsTweensAndDelayedCallsStandStill_ThenResumeWhereTheyWere()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("crate", new Vector3(0, 5, 0), mass: 1f);
        var counter = new SceneObject("counter").AddComponent<Counter>();
        var slider = new SceneObject("slider");
        slider.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        counter.Schedule(0.5f);
        // Ten steps are about 0.17 s, so the crate is in mid-fall, the one-second tween is under
        // way and the half-second call is still pending.
        s.Steps(10);

        var time = s.Engine.Time.Time;
        var frames = s.Engine.Time.FrameCount;
        var cratePos = crate.Transform.Position;
        var sliderPos = slider.Transform.Position;
        var updates = counter.Updates;
        var rendered = 0;

        s.Engine.Paused = true;
        // Two seconds of frames outlast both the tween and the delay, so either would have
        // finished if paused frames counted. The callback shows that rendering goes on.
        for (var i = 0; i < 120; i++) s.Engine.Step(1 / 60f, () => rendered++);

        Assert.Equal(120, rendered);
        Assert.Equal(time, s.Engine.Time.Time);
        Assert.Equal(frames, s.Engine.Time.FrameCount);
        Assert.Equal(cratePos, crate.Transform.Position);
        Assert.Equal(sliderPos, slider.Transform.Position);
        Assert.Equal(updates, counter.Updates);
        Assert.Equal(0, counter.DelayedRuns);

        s.Engine.Paused = false;
        s.Steps(1);
        // The next frame carries on from the paused state, not from where two seconds of wall time would put it.
        Assert.Equal(time + 1 / 60f, s.Engine.Time.Time, 5);
        // One step at the speed reached so far is about 0.03 units; two seconds of falling would
        // have put the crate on the ground.
        Assert.True(crate.Transform.Position.Y < cratePos.Y && crate.Transform.Position.Y > cratePos.Y - 0.2f);
        Assert.InRange(slider.Transform.Position.X, sliderPos.X, sliderPos.X + 0.5f);
        // 10 + 1 + 30 steps make about 0.68 s of game time, past the 0.5 s delay, and the call
        // must have run exactly once.
        s.Steps(30);
        Assert.Equal(1, counter.DelayedRuns);
    }

    [Fact]
    public void TimeScaleZero_GameTimePhysicsTweensAndDelayedCallsStandStill_WhileCallInsStillRun()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("crate", new Vector3(0, 5, 0), mass: 1f);
        var counter = new SceneObject("counter").AddComponent<Counter>();
        var slider = new SceneObject("slider");
        slider.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        counter.Schedule(0.5f);
        s.Steps(10);
        var (time, cratePos, sliderPos, updates) = (s.Engine.Time.Time, crate.Transform.Position, slider.Transform.Position, counter.Updates);

        s.Engine.Time.TimeScale = 0f;
        s.Steps(120);

        Assert.Equal(time, s.Engine.Time.Time);
        Assert.Equal(0f, s.Engine.Time.DeltaTime);
        Assert.Equal(cratePos, crate.Transform.Position);
        Assert.Equal(sliderPos, slider.Transform.Position);
        Assert.Equal(0, counter.DelayedRuns);
        // Unlike a paused engine, the frames themselves go on: the UI and its clicks are call-ins.
        Assert.Equal(updates + 120, counter.Updates);

        s.Engine.Time.TimeScale = 1f;
        // 10 + 40 unscaled steps give about 0.83 s, enough for the delayed call; the 120 steps at
        // scale zero add nothing.
        s.Steps(40);
        Assert.True(crate.Transform.Position.Y < cratePos.Y);
        Assert.Equal(1, counter.DelayedRuns);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Engine.Time.TimeScale = -1f);
    }

    [Fact]
    public void Paused_RealClock_TheWallTimeSpentPausedIsNotPlayedAfterwards()
    {
        var clock = new StepClock();
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, Clock = clock });
        clock.Now = 0.016; engine.Frame();
        var before = engine.Time.Time;
        engine.Paused = true;
        // The clock moves five seconds while frames keep being run, so the next unpaused frame
        // must measure only from the last paused one: 0.016 s, not 5.016 s.
        for (var i = 0; i < 5; i++) { clock.Now += 1.0; engine.Frame(); }
        engine.Paused = false;
        clock.Now += 0.016; engine.Frame();
        Assert.Equal(before + 0.016f, engine.Time.Time, 4);
    }

    [Fact]
    public void Paused_PlayingMusic_HoldsItsPlacePausesTheOutputAndDropsInputEdges()
    {
        using var engine = AudioTestKit.NewEngine();
        var backend = new RecordingBackend();
        engine.Audio.Backend = backend;
        var music = AudioTestKit.NewSource(AudioTestKit.Clip(10f, "music"));
        music.PlayAndStart();
        // About one second into a ten-second clip, so the two paused seconds could not run into
        // its end.
        engine.Frames(10, 0.1f);
        var place = music.Time;
        // Empties the record of the commands sent so far, leaving only what the pause causes.
        backend.Take();

        engine.Paused = true;
        engine.Input.PressKey(Input.Key.Enter);
        engine.Frames(20, 0.1f);
        Assert.Equal(place, music.Time);
        // Twenty paused frames send a single pause command, not one per frame.
        Assert.Equal(["pause"], backend.Take());
        Assert.False(engine.Input.WasKeyPressed(Input.Key.Enter));

        engine.Paused = false;
        engine.Frames(1, 0.1f);
        Assert.Equal(place + 0.1f, music.Time, 4);
        Assert.Equal("resume", backend.Take().First());
    }

    private sealed class StepClock : IClock
    {
        public double Now { get; set; }
    }
}

/*
 * Checks when the engine calls into components, tasks and delayed calls. The tests add small
 * components to new SceneObjects, drive the frames by hand with Step and read the order of events
 * from a list that the component keeps. Some calls come at once, such as Awake inside
 * AddComponent, others only during a step, and destroying takes effect at the end of one. Times
 * are counted in frames of 1/60 s.
 */
using System.Collections;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// Made before the test body runs, because new SceneObject takes no engine and its objects are
    /// still driven by this one's Step.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Writes down each call it gets, so that a test can compare the whole order and also notice
    /// calls that should not have come.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void CallIns_OneFrameThenDestroy_RunInFrameOrder()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // No step has run yet: these two come from inside AddComponent, and Start waits for the
        // first frame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _engine.Step(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        Component.Destroy(o);
        // Destroy only marks the object; it lives until the end of the next step, so code in the
        // same frame can still use it.
        Assert.True(o.IsAlive);
        _engine.Step(1 / 60f);
        Assert.False(o.IsAlive);
        Assert.False(r.Alive());
        // Only the last two are compared, because the object still gets its normal calls in its
        // final frame.
        Assert.Equal(["OnDisable", "OnDestroy"], r.Calls[^2..]);
    }

    [Fact]
    public void SetActive_InactiveParent_DefersAwakeUntilActivated()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        // The child is itself active and is held back only by its parent, which has to be so
        // before the component is added.
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        _engine.Step(1 / 60f);
        Assert.Empty(r.Calls);

        parent.SetActive(true);
        // The delayed calls come inside SetActive, without a step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.Calls[^1]);
    }

    [Fact]
    public void Enabled_False_StopsPerFrameCallInsButNotAwake()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        // The component was enabled when added, so Awake and OnEnable have already run, and
        // switching it off adds OnDisable at once. Start is not lost but waits for the first frame
        // in which the component is enabled.
        r.Enabled = false;
        _engine.Step(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        r.Enabled = true;
        _engine.Step(1 / 60f);
        Assert.Contains("Start", r.Calls);
        Assert.Contains("Update", r.Calls);
    }

    [Fact]
    public void FixedSteps_LongFrame_RunSeveralStepsAtTheFixedRate()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        // 1/20 s holds three steps of 1/60 s, so the fixed calls catch up while Update still runs
        // once for the whole frame.
        _engine.Step(1 / 20f);
        Assert.Equal(3, r.Calls.Count(c => c == "FixedUpdate"));
        Assert.Equal(1, r.Calls.Count(c => c == "Update"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CallIn_Throws_IsLoggedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        _engine.Step(1 / 60f);
        // LateUpdate comes after the Update that threw, so seeing it shows that the frame was not
        // cut short.
        Assert.Contains("LateUpdate", r.Calls);
        Assert.Single(_engine.CallInExceptions);
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("'bad'"));
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// The first wait lasts one frame, the second half a second, and each log entry marks how
        /// far the task has come.
        /// </summary>
        public IEnumerator Run()
        {
            Log.Add("start");
            yield return null;
            Log.Add("frame");
            yield return new WaitSeconds(0.5f);
            Log.Add("half");
        }

        /// <summary>
        /// Called by its name as text, once through nameof and once as the literal "Named", so a
        /// rename has to change that literal too.
        /// </summary>
        public void Named() => Log.Add("named");
    }

    [Fact]
    public void Task_RunsToFirstWaitAtOnceThenByFramesAndSeconds()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartTask(w.Run());
        // StartTask itself runs the task up to its first yield.
        Assert.Equal(["start"], w.Log);
        _engine.Step(1 / 60f);
        Assert.Equal(["start", "frame"], w.Log);
        // The half second starts in the frame just run and lasts 30 frames. After 29 it must not
        // be over; the two steps that follow leave one frame to spare for rounding.
        for (var i = 0; i < 29; i++) _engine.Step(1 / 60f);
        Assert.DoesNotContain("half", w.Log);
        _engine.Step(1 / 60f);
        _engine.Step(1 / 60f);
        Assert.Contains("half", w.Log);
    }

    [Fact]
    public void TasksAndDelayedCalls_OwnerDestroyed_AreDropped()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartTask(w.Run());
        w.Invoke(nameof(Waiter.Named), 0.1f);
        w.Invoke(() => w.Log.Add("delegate"), 0.1f);
        Component.Destroy(w.SceneObject);
        // One second, longer than the delays of 0.1 s and the wait of 0.5 s, so anything that was
        // not dropped would have shown up in the log.
        for (var i = 0; i < 60; i++) _engine.Step(1 / 60f);
        // The object goes at the end of the frame it was destroyed in, so that frame still resumes the task.
        Assert.Equal(["start", "frame"], w.Log);
        // The entries must be gone from the engine's lists too, not merely skipped, or they would
        // pile up as objects die.
        Assert.Equal(0, _engine.Tasks.Count);
        Assert.Equal(0, _engine.DelayedCalls.Count);
    }

    [Fact]
    public void DelayedCall_ByName_RunsOnceAfterTheDelay()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.Invoke("Named", 0.75f);
        // 0.75 s is 45 frames: after 44 nothing may have run, and after 47 exactly one call, which
        // also rules out a repeat.
        for (var i = 0; i < 44; i++) _engine.Step(1 / 60f);
        Assert.Empty(w.Log);
        for (var i = 0; i < 3; i++) _engine.Step(1 / 60f);
        Assert.Equal(["named"], w.Log);
    }

    [Fact]
    public void DelayedCall_UnknownMethod_LogsAnErrorNamingIt()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.Invoke("Missing", 0f);
        // No step is run: the missing name is reported by Invoke itself, so the mistake shows up
        // where it is made.
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Waiter.Missing"));
    }
}

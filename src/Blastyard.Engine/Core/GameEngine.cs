using Blastyard.Engine.Audio;
using Blastyard.Engine.Content;
using Blastyard.Engine.Input;
using Blastyard.Engine.Persistence;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Services;
using Blastyard.Engine.Touch;
using Blastyard.Engine.Tweening;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Core;

/// <summary>
/// One running game: the scene graph, the frame loop and every engine service. Main-thread only; the engine
/// that is running on this thread is <see cref="Current"/>.
/// <para>Frame order: input → fixed physics steps (physics, contacts, per-step call-ins) → per-frame call-ins →
/// resumable tasks, delayed calls and tweens → after-update call-ins → (the host renders) → end-of-frame
/// destruction and scene switches. A paused frame runs none of it (the host still draws); a frame while the instant
/// replay plays runs only the replay and the audio.</para>
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<object> _destroyQueue = new();
    private readonly IClock _clock;
    private double _lastClock;
    private float _fixedAccumulator;
    private bool _paused;
    private bool _disposed;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        _clock = Options.Clock ?? new ManualClock();
        _lastClock = _clock.Now;
        Platform = Options.Platform;
        Log = new DebugLog { EchoToConsole = Options.EchoLog };
        if (Options.DataDirectory != null) Log.OpenFile(System.IO.Path.Combine(Options.DataDirectory, "blastyard.log"));
        Random = new GameRandom(Options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Tasks = new TaskScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Prefs = new PreferenceStore(Options.DataDirectory == null ? null : System.IO.Path.Combine(Options.DataDirectory, PreferenceStore.FileName), Log);
        Types = new ComponentTypes(Options.ComponentAssemblies);
        Assets = new AssetRegistry();
        // Built-in shapes first, then mesh files of the content folder (merged scenery).
        Assets.RegisterProvider<Rendering.Mesh>(name => Rendering.Primitives.ByName(name) ?? Resources!.FindMesh(name));
        Resources = new ResourceStore(this, Options.ContentRoot);
        Scenes = new SceneManager(this);
        Collections = new QuietCollections(Options.CollectAtQuietMoments);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner();
        Audio = new AudioSystem(this);
        UI = new EventSystem(this);
        Touch = new TouchInput(this);
        Analytics = new AnalyticsService(this);
        Social = new SocialService(this);
        Haptics = new HapticsService(this);
        Replay = new Replay.InstantReplay(this);
    }

    /// <summary>The engine running on this thread.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No game engine is running on this thread.");

    public static GameEngine? CurrentOrNull => _current;

    public EngineOptions Options { get; }

    public RunningPlatform Platform { get; set; }

    /// <summary>Frames per second the host should aim for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public FrameTime Time { get; } = new();

    /// <summary>
    /// While set, frames run none of the game: game time, physics, call-ins, tasks, delayed calls, tweens and sound
    /// stand still, and input is dropped; the host still draws. Clearing it resumes exactly where it stopped.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Audio.Paused = value;
        }
    }

    public ScreenInfo Screen { get; } = new();

    public InputState Input { get; } = new();

    public LayerTable Layers { get; } = new();

    public DebugLog Log { get; }

    public GameRandom Random { get; }

    public PreferenceStore Prefs { get; }

    public ComponentTypes Types { get; }

    public AssetRegistry Assets { get; }

    public ResourceStore Resources { get; }

    public SceneManager Scenes { get; }

    /// <summary>Garbage collections at quiet moments (after a level load, before a burst of work).</summary>
    public QuietCollections Collections { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public AudioSystem Audio { get; }

    public EventSystem UI { get; }

    public TouchInput Touch { get; }

    public AnalyticsService Analytics { get; }

    public SocialService Social { get; }

    public HapticsService Haptics { get; }

    /// <summary>Records a detonation and plays it back; while it plays the game stands still.</summary>
    public Replay.InstantReplay Replay { get; }

    public TaskScheduler Tasks { get; }

    public DelayedCalls DelayedCalls { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>When set, the phases of every frame are timed into it (the benchmark reads them).</summary>
    internal FrameProfile? Profile;

    /// <summary>Exceptions thrown by call-ins, tasks and delayed calls (they are also logged as errors).</summary>
    public List<Exception> CallInExceptions { get; } = new();

    /// <summary>Top-level objects in order, those kept across scene loads included.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Makes this engine the current one on the calling thread (tests that run several engines).</summary>
    public void MakeCurrent() => _current = this;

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
            Replay.PlaybackFrame(replayDt);
            Audio.Update(replayDt);
            render?.Invoke();
            Input.BeginFrame();
            return;
        }
        Time.FrameCount++;
        Time.DeltaTime = Math.Clamp(dt, 0f, Time.MaximumDeltaTime);
        Time.Time += Time.DeltaTime;

        // Input.
        UI.ProcessInput();
        Touch.Update();

        // Fixed physics steps.
        Lifecycle.RunPendingStarts();
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        Time.InFixedStep = true;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            Physics.Step(Time.FixedDeltaTime);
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

    /// <summary>Destruction and scene switches asked for during the frame take effect.</summary>
    private void EndOfFrame()
    {
        DestroyQueuedFrom(0);
        Scenes.ApplyPendingSwitch();
    }

    /// <summary>How many destructions are waiting; a scene switch notes it before building.</summary>
    internal int DestroyQueueLength => _destroyQueue.Count;

    /// <summary>
    /// Carries out the destructions asked for from position <paramref name="start"/> of the queue on, and those they
    /// ask for in turn; the earlier ones keep waiting for the end of the frame.
    /// </summary>
    internal void DestroyQueuedFrom(int start)
    {
        // Destruction can ask for more destruction (a component destroying another in its call-in).
        for (var guard = 0; _destroyQueue.Count > start && guard < 16; guard++)
        {
            var batch = _destroyQueue.GetRange(start, _destroyQueue.Count - start).ToArray();
            _destroyQueue.RemoveRange(start, _destroyQueue.Count - start);
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Destroys the object at the end of this frame, with its components and children.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (!c.IsAlive) return;
        _destroyQueue.Add(c);
    }

    /// <summary>Destroys at once; for content tools and tests, not for game code in call-ins.</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyNow(obj);

    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
        _roots.Remove(obj);
        MarkDestroyedTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) Lifecycle.Destroyed(c);
        Tasks.StopAllOnObject(obj);
    }

    private static void MarkDestroyedTree(SceneObject obj)
    {
        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children) MarkDestroyedTree(child.SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        Lifecycle.Destroyed(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Keeps the object's top-level ancestor across scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoads = true;

    internal void RegisterRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void UnregisterRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Every live object, depth first from the top-level objects in order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root))
                yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.SceneObject))
                yield return d;
    }

    /// <summary>The first live component of the type on an active object, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (includeInactive || o.ActiveInHierarchy) list.AddRange(o.GetComponents<T>());
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>A top-level object by name, or an object by "/"-path from a top-level object.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Why the game cannot go on (a screen or level it needs did not load), or null; the host stops on it.</summary>
    public string? StopReason { get; private set; }

    /// <summary>
    /// Asks the host to stop the game with a message for the player: what the game needed and why it is missing.
    /// The first reason stays; the frame in progress finishes.
    /// </summary>
    public void Stop(string reason)
    {
        if (StopReason != null) return;
        StopReason = reason;
        Log.Error($"The game stops: {reason}");
    }

    internal void ReportCallInException(Component c, string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        // Code that can do without a file asks for it with a Try… load; a content error that gets this far was needed.
        if (e is ContentException content)
        {
            Stop(content.Message);
            return;
        }
        CallInExceptions.Add(e);
        Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{what} on '{SafePath(c)}': {e.Message}\n{e.StackTrace}");
    }

    private static string SafePath(Component c)
    {
        try { return c.SceneObject.Transform.Path; }
        catch (InvalidOperationException) { return "?"; }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scenes.IsUnloadingScene = true;
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        Physics.Dispose();
        Audio.Dispose();
        Prefs.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}

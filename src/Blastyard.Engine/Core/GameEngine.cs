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
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<SceneObject> _roots = new();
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
        _randomSeed = Options.RandomSeed ?? System.Random.Shared.Next();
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

    /// <summary>The clipboard the host gives the game; a clipboard of the program's own without a window.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public LayerTable Layers { get; } = new();

    public DebugLog Log { get; }

    private readonly int _randomSeed;
    private readonly Dictionary<string, GameRandom> _randoms = new(StringComparer.Ordinal);

    /// <summary>
    /// The random numbers of one use ("particles", "camera shake"), a stream of its own seeded from the engine's seed,
    /// so no use moves another's numbers.
    /// </summary>
    public GameRandom RandomFor(string use)
    {
        if (!_randoms.TryGetValue(use, out var random)) _randoms.Add(use, random = GameRandom.For(_randomSeed, use));
        return random;
    }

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

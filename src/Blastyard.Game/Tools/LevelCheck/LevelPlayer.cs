using System.Diagnostics;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Placement;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tools.LevelCheck;

/// <summary>
/// Plays a level headless as a player would: a fresh program with the start-up scene and its services, the level
/// loaded as the current one, the game started with Enter, bombs clicked onto the building through the camera, the
/// detonate control pressed, and the result taken when the game gives it. Single-threaded deterministic physics and a
/// fixed random seed, so a solution earns the same every time, in every process.
/// </summary>
public sealed partial class LevelPlayer : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int Seed = 20261223;

    /// <summary>Seconds a player lets each bomb's throw land before the next click.</summary>
    public const float ThrowTime = 0.2f;

    /// <summary>Seconds after the last move that a result may take: the press, the wait, a fall waited out, and a margin.</summary>
    public const int ResultWait = (int)(BombManager.PressToExplosion + BombManager.ResultDelay + BombManager.LongestFallWait) + 2;

    private readonly string _dataDir;
    private readonly Stopwatch _watch = new();

    private LevelPlayer(GameEngine engine, int level, string dataDir)
    {
        Engine = engine;
        Level = level;
        _dataDir = dataDir;
    }

    public GameEngine Engine { get; }

    public int Level { get; }

    /// <summary>Whether the detonate control was found on screen (otherwise the manager's press was called).</summary>
    public bool PressedTheControl { get; private set; } = true;

    /// <summary>Wall-clock milliseconds of each frame since the first detonation.</summary>
    public List<double> CollapseFrames { get; } = new();

    /// <summary>After each frame timed since the detonation, with its place in <see cref="CollapseFrames"/>.</summary>
    public Action<int>? FrameTimed { get; set; }

    private bool _timing;

    /// <summary>
    /// A fresh program at level <paramref name="level"/>, loaded, on the main menu; the game not yet started. With
    /// <paramref name="asInTheWindow"/> the physics runs as in the window (worker threads, the regular solver, a full
    /// collection after the level load), for timing: results then vary a little from run to run.
    /// </summary>
    public static LevelPlayer Load(int level, string? contentRoot = null, bool asInTheWindow = false)
    {
        var player = Start(level, contentRoot, asInTheWindow);
        var engine = player.Engine;
        if (engine.Scenes.ActiveSceneIndex != level)
        {
            PelvarObserver.OnGameRetry.Raise();
            player.StepUntil(() => engine.Scenes.ActiveSceneIndex == level, 900, $"level {level} loads");
        }
        player.Step(2);
        return player;
    }

    /// <summary>
    /// A fresh program playing the level scene <paramref name="sceneFile"/> from outside the content folder (a level
    /// the player saved), loaded, on the main menu.
    /// </summary>
    public static LevelPlayer LoadFile(string sceneFile, string? contentRoot = null) =>
        LoadPlayed(engine =>
        {
            var index = engine.Scenes.AddSceneFile(sceneFile);
            PelvarLevelLoader.Instance!.PlayScene(index);
            return index;
        }, sceneFile, contentRoot);

    /// <summary>
    /// A fresh program in which <paramref name="play"/> has a scene outside the level cycle played (it returns the
    /// scene's index), loaded, on the main menu.
    /// </summary>
    public static LevelPlayer LoadPlayed(Func<GameEngine, int> play, string what, string? contentRoot = null)
    {
        var player = Start(1, contentRoot, asInTheWindow: false);
        var engine = player.Engine;
        var index = play(engine);
        player.StepUntil(() => engine.Scenes.ActiveSceneIndex == index, 900, $"{what} loads");
        player.Step(2);
        return player;
    }

    /// <summary>
    /// Level scene files from outside the content folder (a player's saved levels), listed after the shipped levels in
    /// every program this process loads: the first is level <c>shipped + 1</c>. Set by a tool's command line; being
    /// read-only, the list outlives the program resets between loads.
    /// </summary>
    public static readonly List<string> MoreLevels = new();

    private static LevelPlayer Start(int level, string? contentRoot, bool asInTheWindow)
    {
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        var dir = Path.Combine(Path.GetTempPath(), "blastyard-levelcheck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var engine = GameBootstrap.CreateEngine(new EngineOptions
        {
            DataDirectory = dir, ContentRoot = contentRoot, EchoLog = false, RandomSeed = Seed, MultithreadedPhysics = asInTheWindow, WaitForSceneReads = true,
            CollectAtQuietMoments = asInTheWindow,
        });
        // The deterministic solver gives the same collapse in every process, not only within one.
        engine.Physics.Deterministic = !asInTheWindow;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        foreach (var file in MoreLevels) engine.Scenes.AddSceneFile(file);
        var player = new LevelPlayer(engine, level, dir);
        engine.Prefs.SetInt("LevelNumber", level);
        engine.Prefs.SetInt("LevelNumberFake", level);
        GameBootstrap.Start(engine);
        player.StepUntil(() => engine.Scenes.ActiveSceneIndex >= 1, 900, "a level loads");
        return player;
    }

    /// <summary>Enter on the main menu, as a player starts; the menu's fade is let finish.</summary>
    public void StartGame()
    {
        // A level played from build mode has started by itself.
        if (GameManager.GameHasStarted) return;
        PressKey(Key.Enter);
        StepUntil(() => GameManager.GameHasStarted, 120, "the game starts on Enter");
        StepSeconds(0.5f);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (_timing) _watch.Restart();
            Engine.Step(FrameTime);
            if (!_timing) continue;
            CollapseFrames.Add(_watch.Elapsed.TotalMilliseconds);
            FrameTimed?.Invoke(CollapseFrames.Count - 1);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    private void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        // A level that does not load (a damaged file, one that is no regular file) says why, at once, instead of
        // how long it was waited for.
        var errors = Engine.Log.Entries.Count(e => e.Level == LogLevel.Error);
        string? Refusal() => Engine.StopReason ?? Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Skip(errors).Select(e => e.Message).FirstOrDefault();
        for (var i = 0; i < maxFrames && !condition() && Refusal() == null; i++) Step();
        if (condition()) return;
        if (Refusal() is { } why) throw new InvalidOperationException($"Level {Level}: {what} did not happen: {why}");
        throw new InvalidOperationException($"Level {Level}: not reached within {maxFrames} frames: {what}.");
    }

    private void PressKey(Key key)
    {
        Engine.Input.PressKey(key);
        Step();
        Engine.Input.ReleaseKey(key);
        Step();
    }

    private void Tap(Vector2 at) => UiQuery.Tap(Engine, at, FrameTime);

    private static int StockLeft => BombManager.Instance?.NumberOfBombs.Sum() ?? 0;

    /// <summary>Pieces that had left their place or were destroyed when the last <see cref="Play"/> got its result.</summary>
    public int MovedAtResult { get; private set; }

    /// <summary>Plays the moves and waits for the result (at most <see cref="ResultWait"/> s after the last move).</summary>
    public SolutionResult Play(LevelSolution solution)
    {
        var problems = new List<string>();
        var bombs = BombManager.Instance ?? throw new InvalidOperationException($"Level {Level} has no bomb manager.");
        foreach (var step in solution.Steps)
        {
            if (step.BombType >= 0) PlaceBomb(step, bombs, problems);
            else if (step.Detonate) Detonate(bombs);
            else StepSeconds(step.Wait);
        }
        for (var i = 0; i < ResultWait * 60 && !GameManager.GameHasFinished && !GameManager.GameHasFailed; i++) Step();
        _timing = false;
        var demolition = DemolitionManager.Instance!;
        MovedAtResult = demolition.MovedPieceCount;
        var result = GameManager.GameHasFinished ? "complete" : GameManager.GameHasFailed ? "fail" : "none";
        if (result == "none") problems.Add($"no result within {ResultWait} s of the last move ({StockLeft} bombs left in the stock)");
        var share = DemolitionManager.FragmentsActivatedPercentage;
        var stars = demolition.StarsEarned;
        var money = demolition.MoneyEarned;
        // Bombs that go off after the result would earn what the player is never paid: the solution is too slow.
        var atResult = WouldBeShare(demolition);
        StepSeconds(3f);
        var later = WouldBeShare(demolition);
        if (later - atResult >= 0.02f) problems.Add($"the share still rose after the result: {atResult:0.###} then {later:0.###}");
        return new SolutionResult(solution, stars, share, result, money, problems, CollapseFrames.ToArray());
    }

    /// <summary>No input for a while after the start: what the level counted and paid by itself.</summary>
    public (float Share, int Counted, int Money) Idle(float seconds)
    {
        StepSeconds(seconds);
        var d = DemolitionManager.Instance!;
        return (DemolitionManager.FragmentsActivatedPercentage, d.FragmentActivationCount, d.MoneyEarned);
    }

    /// <summary>The share the building's loose pieces would give if counting had not stopped at the result.</summary>
    private static float WouldBeShare(DemolitionManager d)
    {
        var root = d.BuildingRoot;
        if (root == null || d.MaxFragmentActivationCount <= 0) return 1f;
        var loose = root.IndexedFragments.Count(static p => !p.IsAlive || p.IsActivated);
        return Math.Clamp(loose / (float)d.MaxFragmentActivationCount, 0f, 1f);
    }

    /// <summary>Selects <paramref name="type"/> as a player does, by its button on the gameplay view (directly when none shows).</summary>
    private void PickType(int type, BombManager bombs)
    {
        if (bombs.CurrentBombType == type) return;
        if (UiQuery.Find(Engine, $"Button_BombType{type}") is { Interactable: true } button) Tap(button.Center);
        else bombs.UpdateBombType(type);
    }

    private void PlaceBomb(SolutionStep step, BombManager bombs, List<string> problems)
    {
        PickType(step.BombType, bombs);
        var camera = EngineCamera.Main ?? throw new InvalidOperationException($"Level {Level} has no main camera.");
        var screen = camera.WorldToScreenPoint(step.Target);
        if (screen.Z <= 0 || screen.X < 0 || screen.Y < 0 || screen.X > Engine.Screen.Width || screen.Y > Engine.Screen.Height)
        {
            problems.Add($"{step} is off the screen ({screen.X:0}, {screen.Y:0})");
            return;
        }
        var before = StockLeft;
        var aim = Engine.FindObjectOfType<AimAndShootBomb>();
        var preview = aim?.Preview(new Vector2(screen.X, screen.Y));
        Tap(new Vector2(screen.X, screen.Y));
        if (StockLeft > before) problems.Add($"the click for {step} at ({screen.X:0}, {screen.Y:0}) met a placed bomb and recalled it");
        else if (StockLeft == before)
            problems.Add($"the click for {step} at ({screen.X:0}, {screen.Y:0}) placed nothing" +
                (preview is { Spots.Count: 0 } ? " (nothing to place on, or within 1 unit of the last bomb)" : ""));
        // Let the throw land before the next click, as a player's hand would.
        StepSeconds(ThrowTime);
    }

    private void Detonate(BombManager bombs)
    {
        if (!_timing)
        {
            _timing = true;
            CollapseFrames.Clear();
        }
        if (UiQuery.Find(Engine, "Button_Detonate") is { Interactable: true } control) Tap(control.Center);
        else
        {
            PressedTheControl = false;
            bombs.PressDemolishButton();
            Step();
        }
    }

    /// <summary>The building's root body.</summary>
    public FractureBody? Building => DemolitionManager.Instance?.BuildingRoot;

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Support;

/// <summary>
/// Starts the real game headless as a fresh program (class-level state back to its start values, an empty data
/// folder unless one is given), steps frames at 60 per second, and presses the pointer as a player would.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly bool _ownsDataDir;

    private GameTestHost(GameEngine engine, string dataDir, bool ownsDataDir)
    {
        Engine = engine;
        DataDirectory = dataDir;
        _ownsDataDir = ownsDataDir;
    }

    public GameEngine Engine { get; }

    public string DataDirectory { get; }

    public const float FrameTime = 1f / 60f;

    /// <summary>A fresh program with the start-up scene loaded (nothing stepped yet).</summary>
    public static GameTestHost Start(string? dataDirectory = null, RunningPlatform platform = RunningPlatform.Desktop, Action<GameEngine>? beforeStartup = null)
    {
        var host = Create(dataDirectory, platform);
        beforeStartup?.Invoke(host.Engine);
        GameBootstrap.Start(host.Engine);
        return host;
    }

    /// <summary>A fresh program stepped until level <paramref name="level"/> is loaded and has run its first frames.</summary>
    public static GameTestHost PlayLevel(int level)
    {
        var game = Start();
        game.Engine.Prefs.SetInt("LevelNumber", level);
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex >= 1, what: "a level loaded");
        // The stored level is read once the first level is on its way; a retry loads the one asked for.
        if (game.Engine.Scenes.ActiveSceneIndex != level)
        {
            PelvarObserver.OnGameRetry.Raise();
            game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == level, what: $"level {level} loaded");
        }
        game.Step(2);
        return game;
    }

    /// <summary>A fresh program with no scene loaded, for tests that build their own objects.</summary>
    public static GameTestHost Create(string? dataDirectory = null, RunningPlatform platform = RunningPlatform.Desktop, bool quietCollections = false)
    {
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        var owns = dataDirectory == null;
        var dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "blastyard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var engine = GameBootstrap.CreateEngine(new EngineOptions { DataDirectory = dir, EchoLog = false, RandomSeed = 12345, Platform = platform, WaitForSceneReads = true, CollectAtQuietMoments = quietCollections });
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        return new GameTestHost(engine, dir, owns);
    }

    /// <summary>Runs frames; background loads land at the end of the frame that asked for them.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    /// <summary>A press and release at a window position, one frame each, as a player's tap.</summary>
    public void Tap(Vector2 position)
    {
        Engine.Input.MovePointer(position);
        Engine.Input.PressPointer(PointerButton.Left);
        Step();
        Engine.Input.ReleasePointer(PointerButton.Left);
        Step();
    }

    public void PressKey(Key key)
    {
        Engine.Input.PressKey(key);
        Engine.Input.ReleaseKey(key);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}

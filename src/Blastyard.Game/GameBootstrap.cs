using Blastyard.Engine.Core;

namespace Blastyard.Game;

/// <summary>Sets an engine up for this game: its content folder, its component types and its generated assets.</summary>
public static class GameBootstrap
{
    /// <summary>The game's content folder next to the program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Makes an engine for the game from the host's options (data folder, clock, platform…).</summary>
    public static GameEngine CreateEngine(EngineOptions host)
    {
        var engine = new GameEngine(host with
        {
            ContentRoot = host.ContentRoot ?? ContentRoot,
            ComponentAssemblies = [typeof(GameBootstrap).Assembly, .. host.ComponentAssemblies],
        });
        GameAssets.Register(engine);
        // Left Alt hands the mouse to the desktop camera: clicks place no bombs and drags slide no camera then.
        engine.Touch.MouseHoldKey = Cameras.CameraMovement.FreeLookKey;
        return engine;
    }

    /// <summary>A debug build (the host's "--debug"): the configuration's IsDebug is set before anything reads it.</summary>
    public static bool DebugBuild;

    /// <summary>Loads the start-up scene (scene 0); the level follows in the background from there.</summary>
    public static void Start(GameEngine engine) => engine.Scenes.LoadNow(0);

    /// <summary>
    /// Starts as <see cref="Start"/> does, with <paramref name="level"/> made the current level first (both the level
    /// played and the one shown, stored like any progress), so the menu, money, retry and analytics all name it.
    /// </summary>
    public static void StartAtLevel(GameEngine engine, int level)
    {
        engine.Prefs.SetInt("LevelNumber", level);
        engine.Prefs.SetInt("LevelNumberFake", level);
        Start(engine);
    }
}

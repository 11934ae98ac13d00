/*
 * Starts the game on an empty store and checks that, by the time level 1 is active, the defaults
 * are written, the services are there and the splash is gone.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.GameFlow;

public class StartupTests
{
    [Fact]
    public void Startup_FreshDataFolder_LoadsLevelOneAndStoresDefaults()
    {
        using var game = GameTestHost.Start();
        var ready = 0;
        PelvarObserver.OnGameReady.Add(() => ready++);
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 1, what: "level 1 loaded");

        var prefs = game.Engine.Prefs;
        // The fallback -1 matches none of the expected values, so a key that was not stored makes
        // the assert fail.
        Assert.Equal(1, prefs.GetInt("LevelNumber", -1));
        Assert.Equal(1, prefs.GetInt("LevelNumberFake", -1));
        Assert.Equal(0, prefs.GetInt("TotalMoney", -1));
        Assert.Equal(1, prefs.GetInt("IsSoundFxActive", -1));
        Assert.Equal(1, prefs.GetInt("IsMusicActive", -1));
        Assert.Equal(1, PelvarLevel.Instance!.CurrentLevel);
        Assert.NotNull(game.Engine.Find("Services"));
        Assert.Null(game.Engine.Find("Splash"));
        Assert.NotNull(GameManager.Instance);
        // Exceptions caught in engine call-ins are collected rather than thrown, so they have to
        // be checked here.
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

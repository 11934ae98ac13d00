/*
 * Plays the quick retry from the outside: the R key and the RETRY button must lead straight back
 * into the same level, without a glimpse of the main menu. The tests drive a whole game through
 * MenuGame and watch the PelvarObserver events, the screen stack, the stored level numbers and the
 * analytics. The second test guards the opposite case, where a debug level button has to stop at
 * the menu.
 */
using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI;

public class InstantRetryTests
{
    [Theory]
    [InlineData("R while playing")]
    [InlineData("R on the fail screen")]
    [InlineData("RETRY on the fail screen")]
    public void Retry_GoesStraightBackIntoTheReloadedLevel_WithTheMainMenuNeverShown(string how)
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        // Kept to tell the levels apart: the reload brings a new GameManager, so a start raised
        // under this one would have come too early.
        var oldManager = GameManager.Instance;
        if (how != "R while playing") game.Tap("Button_DebugGameFail");
        var events = new List<string>();
        // These handlers are added after the first start, so the list holds only what the retry
        // causes.
        PelvarObserver.OnGameRetry.Add(() => events.Add("retry"));
        PelvarObserver.OnGameReady.Add(() => events.Add("ready"));
        PelvarObserver.OnGameStart.Add(() => events.Add("start:" + (GameManager.Instance == oldManager ? "old level" : "new level")));

        if (how == "RETRY on the fail screen") game.Host.Tap(game.Find("Button_Retry").Center);
        else game.Host.PressKey(Key.R);
        var menuSeen = false;
        // Runs until the start event arrives, for 30 frames at most. The screen is looked at
        // before each step, so a menu that shows for a single frame between steps is noticed.
        for (var frame = 0; frame < 30 && !events.Any(e => e.StartsWith("start", StringComparison.Ordinal)); frame++)
        {
            menuSeen |= game.IsShown("Button_StartGame") || game.IsShown("LevelText");
            game.Host.Step();
        }

        Assert.False(menuSeen);
        // The same events as a retry and a press of START (the ready is raised inside the retry, before this test's
        // own retry handler runs); the start comes once the new level is in.
        Assert.Equal(["ready", "retry", "start:new level"], events);
        Assert.Equal(["Game"], game.StackNames);
        Assert.True(GameManager.IsLevelInPlay);
        Assert.Equal((1, 1), (game.Engine.Prefs.GetInt("LevelNumber", 1), game.Engine.Prefs.GetInt("LevelNumberFake", 1)));
        // A retry in mid-level starts again without reporting a failure. From the fail screen the
        // failure was reported before the retry.
        string[] progression = how == "R while playing" ? ["Level1 Started", "Level1 Started"] : ["Level1 Started", "Level1 Failed", "Level1 Started"];
        Assert.Equal(progression, game.Engine.Analytics.ProgressionEvents.Select(e => e.Text));
        game.AssertNoErrors();
    }

    [Fact]
    public void Retry_FromTheDebugLevelButtons_StillStopsAtTheMainMenu()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_Level02");
        game.Host.Step(10);
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.True(game.IsShown("Button_StartGame"));
        // The level has been loaded but not begun; it waits for START.
        Assert.False(GameManager.GameHasStarted);
    }
}

/*
 * Walks the menu cycle by tapping named buttons, checking the screen stack, the displayed texts
 * and the stored progress along the way. One test takes a single game through a win, the next
 * level, a failure and a retry. The other runs two games in turn on one data directory, to show
 * that level and money outlive a restart. Stored gathers the saved numbers for comparison.
 */
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI;

public class MenuLoopTests
{
    [Fact]
    public void MenuLoop_PlayerPlaysThroughCompleteNextLevelFailAndRetry_OneScreenEachStepAndProgressStored()
    {
        using var game = MenuGame.Start();
        Assert.Equal("Level 1", game.TextOf("LevelText"));
        Assert.Equal("0", game.TextOf("MoneyText"));

        game.Tap("Button_StartGame");
        Assert.Equal(["Game"], game.StackNames);
        Assert.True(GameManager.GameHasStarted);

        game.Tap("Button_DebugAddMoney");
        Assert.Equal(["Game"], game.StackNames);
        Assert.Equal("100", game.TextOf("MoneyText"));

        game.Tap("Button_DebugGameComplete");
        Assert.Equal(["CompleteMenu"], game.StackNames);
        Assert.True(game.IsShown("Button_NextLevel"));

        game.Tap("Button_NextLevel");
        game.Host.StepUntil(() => game.StackNames.SequenceEqual(["MainMenu"]), what: "main menu after next level");
        // The wait ends on the first frame with the main menu alone; five more frames show that
        // nothing replaces it afterwards.
        game.Host.Step(5);
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.Equal("Level 2", game.TextOf("LevelText"));
        // Both level numbers went from 1 to 2 with the win, and the 100 is the single debug money
        // tap.
        Assert.Equal((2, 2, 100), Stored(game));

        game.Tap("Button_StartGame");
        Assert.Equal(["Game"], game.StackNames);
        game.Tap("Button_DebugGameFail");
        Assert.Equal(["FailMenu"], game.StackNames);

        game.Tap("Button_Retry");
        game.Host.Step(10);
        // A retry goes straight back into the level.
        Assert.Equal(["Game"], game.StackNames);
        Assert.Equal("100", game.TextOf("MoneyText"));
        Assert.Equal((2, 2, 100), Stored(game));
        // Each progression event names the level being played, level 2 too after the next level.
        Assert.Equal(["Level1 Started", "Level1 Completed", "Level2 Started", "Level2 Failed", "Level2 Started"],
            game.Engine.Analytics.ProgressionEvents.Select(e => e.Text));
        game.AssertNoErrors();
    }

    [Fact]
    public void MenuLoop_RestartWithTheSameData_ShowsTheStoredLevelAndMoney()
    {
        // The random name gives each run an empty directory, so progress from another run can't
        // change the starting level.
        var dir = Path.Combine(Path.GetTempPath(), "blastyard-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second opens the same directory.
            using (var first = MenuGame.Start(dataDirectory: dir))
            {
                first.Tap("Button_StartGame");
                first.Tap("Button_DebugAddMoney");
                first.Tap("Button_DebugGameComplete");
                first.Tap("Button_NextLevel");
                first.Host.Step(10);
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // directory it uses.
            using var second = MenuGame.Start(dataDirectory: dir);
            Assert.Equal("Level 2", second.TextOf("LevelText"));
            Assert.Equal("100", second.TextOf("MoneyText"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Missing keys read as (1, 1, 0). The (2, 2, 100) expected by the callers can therefore come
    /// only from values that were written.
    /// </summary>
    private static (int Level, int Shown, int Money) Stored(MenuGame game) =>
        (game.Engine.Prefs.GetInt("LevelNumber", 1), game.Engine.Prefs.GetInt("LevelNumberFake", 1), game.Engine.Prefs.GetInt("TotalMoney", 0));
}

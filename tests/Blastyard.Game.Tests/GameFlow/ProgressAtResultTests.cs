/*
 * Plays level 1 to its result through the menu's debug buttons and checks that the stored progress
 * already stands at 2 there. The tests then take the different ways on from that result: quitting,
 * NEXT LEVEL, a retry, and a retry that fails. Each test starts its own game, reaches the result
 * through Complete and reads the stored numbers through Progress. The active scene and the
 * LevelText label tell which level is loaded, which may differ from the progress.
 */
using Blastyard.Engine.Input;
using Blastyard.Engine.Services;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.UI;

namespace Blastyard.Game.Tests.GameFlow;

/// <summary>A completed level counts the moment its result arrives; NEXT LEVEL then only goes there.</summary>
public class ProgressAtResultTests
{
    /// <summary>
    /// Needs a freshly started game with its main menu showing. The assertion makes sure the result
    /// menu is alone on the stack, so a later tap or key press acts on the result.
    /// </summary>
    private static void Complete(MenuGame game)
    {
        game.Tap("Button_StartGame");
        game.Tap("Button_DebugGameComplete");
        Assert.Equal(["CompleteMenu"], game.StackNames);
    }

    /// <summary>
    /// Both keys fall back to 1, so a new player reads (1, 1) and (2, 2) shows that both numbers
    /// were written.
    /// </summary>
    private static (int, int) Progress(MenuGame game) => (game.Engine.Prefs.GetInt("LevelNumber", 1), game.Engine.Prefs.GetInt("LevelNumberFake", 1));

    [Fact]
    public void Completion_CountsAtTheResult_SoAGameQuitThereStartsAtTheNextLevel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blastyard-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This block disposes of the first game before a second one opens the same directory.
            // NEXT LEVEL is never tapped, so a 2 read afterwards was stored at the result.
            using (var game = MenuGame.Start(dataDirectory: dir))
            {
                Complete(game);
                Assert.Equal((2, 2), Progress(game));
                // The result is still the level just played: its number, its analytics.
                Assert.Equal(1, PelvarLevel.ShownLevel);
                Assert.Contains(game.Engine.Analytics.ProgressionEvents, e => e is { Status: ProgressionStatus.Complete, Text: "Level1 Completed" });
            }
            using var again = MenuGame.Start(dataDirectory: dir);
            Assert.Equal(2, again.Engine.Scenes.ActiveSceneIndex);
            Assert.Equal("Level 2", again.TextOf("LevelText"));
        }
        finally
        {
            // The second game is disposed of when the try block ends, before this delete. A
            // directory that still can't be removed must not fail the test.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void NextLevel_AfterACountedCompletion_GoesThereAndMovesNoFurther()
    {
        using var game = MenuGame.Start();
        Complete(game);
        game.Tap("Button_NextLevel");
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 2 && game.StackNames.SequenceEqual(["MainMenu"]), what: "level 2's main menu");
        // Had the button counted the level a second time, this would read (3, 3).
        Assert.Equal((2, 2), Progress(game));
        Assert.False(PelvarLevel.IsReplay);
        Assert.Equal("Level 2", game.TextOf("LevelText"));
    }

    [Fact]
    public void Retry_AfterTheResult_PlaysTheCompletedLevel_AndCompletingItAgainMovesNothing()
    {
        using var game = MenuGame.Start();
        Complete(game);
        game.Host.PressKey(Key.R);
        game.Host.StepUntil(() => GameManager.IsLevelInPlay, what: "level 1 again, in play");
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal("Level 1", game.TextOf("LevelText"));

        game.Tap("Button_DebugGameComplete");
        Assert.Equal((2, 2), Progress(game));
        // Analytics records both completions of level 1, although only the first one moved the
        // progress.
        Assert.Equal(2, game.Engine.Analytics.ProgressionEvents.Count(e => e is { Status: ProgressionStatus.Complete, Text: "Level1 Completed" }));
        game.Tap("Button_NextLevel");
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 2, what: "on to level 2");
        Assert.Equal((2, 2), Progress(game));
    }

    [Fact]
    public void Failing_TheCompletedLevelOnARetry_OffersTheWayOnToTheProgress()
    {
        using var game = MenuGame.Start();
        Complete(game);
        game.Host.PressKey(Key.R);
        game.Host.StepUntil(() => GameManager.IsLevelInPlay, what: "level 1 again, in play");
        game.Tap("Button_DebugGameFail");
        // The label names the level the progress stands at, 2, not the replayed level 1.
        Assert.Equal("Back to level 2", game.TextOf("Label"));
        game.Tap("Button_EndReplay");
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 2, what: "level 2");
        Assert.Equal((2, 2), Progress(game));
    }
}

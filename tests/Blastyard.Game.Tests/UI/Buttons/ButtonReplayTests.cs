/*
 * Walks the headless game to a result screen and checks when a replay is offered and how Escape
 * and R end it. The debug buttons finish a level without a detonation, so the tests that need a
 * replay start a recording by hand and step some frames before tapping the result button. The
 * checks then read the screen stack, the replay state and the stored level to see where the player
 * ends up.
 */
using System.Numerics;
using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI.Buttons;

public class ButtonReplayTests
{
    [Fact]
    public void ResultScreen_WithoutADetonation_OffersNoReplay()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        game.Tap("Button_DebugGameFail");
        Assert.Equal(["FailMenu"], game.StackNames);
        Assert.False(game.IsShown("Button_Replay"));
    }

    [Theory]
    [InlineData("Button_DebugGameComplete", "CompleteMenu")]
    [InlineData("Button_DebugGameFail", "FailMenu")]
    public void Replay_FromTheResultScreen_PlaysAndEscapeBringsTheScreenBackAsItWas(string result, string screen)
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        game.Engine.Replay.StartRecording(Vector3.Zero, 5f);
        game.Host.Step(20);
        game.Tap(result);
        Assert.Equal([screen], game.StackNames);
        // Taken before the replay, so that the screen that comes back can be compared with it.
        var elements = Elements(game);

        game.Tap("Button_Replay");
        Assert.True(game.Engine.Replay.IsPlaying);
        game.Host.Step(10);
        game.Host.PressKey(Key.Escape);

        Assert.False(game.Engine.Replay.IsPlaying);
        game.Host.Step(5);
        // Escape ended the replay and did nothing else: no settings opened, the same screen with the same things on it.
        Assert.Equal([screen], game.StackNames);
        Assert.Equal(elements, Elements(game));
        // The completion counted when its result arrived; the replay moved nothing further.
        Assert.Equal(screen == "CompleteMenu" ? 2 : 1, game.Engine.Prefs.GetInt("LevelNumber", 1));
    }

    [Theory]
    [InlineData("Button_DebugGameComplete")]
    [InlineData("Button_DebugGameFail")]
    public void R_DuringAReplay_EndsItAndPlaysTheLevelAgainAtOnce(string result)
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        game.Engine.Replay.StartRecording(Vector3.Zero, 5f);
        game.Host.Step(20);
        game.Tap(result);
        game.Tap("Button_Replay");
        game.Host.Step(10);
        Assert.True(game.Engine.Replay.IsPlaying);

        game.Host.PressKey(Key.R);

        Assert.False(game.Engine.Replay.IsPlaying);
        // Waits on the stack instead of a fixed frame count, since the level has to come back into
        // play first.
        game.Host.StepUntil(() => game.StackNames.SequenceEqual(["Game"]), what: "the level played again");
        Assert.True(GameManager.IsLevelInPlay);
        // The same building again (a completed one counted already, and is played again as from the map).
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        game.AssertNoErrors();
    }

    /// <summary>
    /// One string per visible element, with path, rectangle and text, in query order; an element
    /// that is added, lost, moved, reworded or reordered makes two lists differ.
    /// </summary>
    private static List<string> Elements(MenuGame game) =>
        Engine.UI.UiQuery.Elements(game.Engine).Select(e => $"{e.Path} {e.Rect} {e.Text}").ToList();
}

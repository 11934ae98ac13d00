/*
 * Checks Enter and Escape on the menus of the headless game: Enter stands in for a screen's main
 * button, Escape opens and closes the settings, and neither works while Alt, Control or Super is
 * held. Each test starts a fresh game, presses keys and reads the screen stack; tests that go
 * through a completion also read the stored level, and Chord plays a key with a modifier held.
 */
using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI;

public class MenuKeysTests
{
    [Fact]
    public void Escape_OpensSettingsAndClosesThemAgain()
    {
        using var game = MenuGame.Start();
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["MainMenu"], game.StackNames);
    }

    [Fact]
    public void Enter_PressesEachScreensMainButton()
    {
        using var game = MenuGame.Start();
        game.Host.PressKey(Key.Enter);
        Assert.Equal(["Game"], game.StackNames);
        game.Tap("Button_DebugGameFail");
        // On the fail screen Enter leads back to the main menu, so the next Enter starts the level
        // again.
        game.Host.PressKey(Key.Enter);
        Assert.Equal(["MainMenu"], game.StackNames);
        game.Host.PressKey(Key.Enter);
        game.Tap("Button_DebugGameComplete");
        game.Host.PressKey(Key.Enter);
        game.Host.StepUntil(() => game.StackNames.SequenceEqual(["MainMenu"]));
        Assert.Equal(2, game.Engine.Prefs.GetInt("LevelNumber", 1));
    }

    [Fact]
    public void Escape_SettingsSwitchedOff_DoesNothing()
    {
        using var game = MenuGame.Start(c => c.IsSystemActive_Settings = false);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["MainMenu"], game.StackNames);
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.RightControl)]
    [InlineData(Key.LeftSuper)]
    [InlineData(Key.RightSuper)]
    public void EnterOrEscape_WithAChordModifierHeld_PressNothing(Key modifier)
    {
        using var game = MenuGame.Start();
        Chord(game, modifier, Key.Enter);
        Chord(game, modifier, Key.Escape);
        Assert.Equal(["MainMenu"], game.StackNames);

        game.Tap("Button_StartGame");
        game.Tap("Button_DebugGameComplete");
        Chord(game, modifier, Key.Enter);
        // Gives a wrongly accepted Enter time to load the next level, so that the unchanged stack
        // and scene mean something.
        game.Host.Step(5);
        Assert.Equal(["CompleteMenu"], game.StackNames);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);

        // Shift makes no chord, and the modifier let go leaves Enter plain again.
        Chord(game, Key.LeftShift, Key.Enter);
        game.Host.StepUntil(() => game.StackNames.SequenceEqual(["MainMenu"]));
        Assert.Equal(2, game.Engine.Prefs.GetInt("LevelNumber", 1));
    }

    /// <summary>
    /// Steps a frame with the modifier down before the key goes in, and releases it only
    /// afterwards, so the game sees the key while the modifier is held.
    /// </summary>
    private static void Chord(MenuGame game, Key modifier, Key key)
    {
        var input = game.Engine.Input;
        input.PressKey(modifier);
        game.Host.Step();
        game.Host.PressKey(key);
        input.ReleaseKey(modifier);
        game.Host.Step();
    }

    [Theory]
    [InlineData(Tutorial_Type.DragToPlay)]
    [InlineData(Tutorial_Type.SwipeToPlay)]
    [InlineData(Tutorial_Type.TapAnywhere)]
    public void Enter_OnMainMenuWithATutorialStart_StartsTheGame(Tutorial_Type type)
    {
        using var game = MenuGame.Start(c => c.TutorialType = type);
        Assert.False(game.IsShown("Button_StartGame"));
        var starts = 0;
        // Counts the start event, so that a start raised twice by one key press would fail.
        PelvarObserver.OnGameStart.Add(() => starts++);

        game.Host.PressKey(Key.Enter);

        Assert.Equal(["Game"], game.StackNames);
        Assert.True(GameManager.GameHasStarted);
        Assert.Equal(1, starts);
    }
}

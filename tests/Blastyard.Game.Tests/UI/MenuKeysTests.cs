using Blastyard.Engine.Input;

namespace Blastyard.Game.Tests.UI;

public class MenuKeysTests
{
    [Fact]
    public void Escape_OpensSettingsAndClosesThemAgain()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Settings", "Game"], game.StackNames);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Game"], game.StackNames);
    }

    [Fact]
    public void Enter_PressesEachScreensMainButton()
    {
        using var game = MenuGame.Start();
        game.Host.PressKey(Key.Enter);
        Assert.Equal(["Game"], game.StackNames);
        game.Tap("Button_DebugGameFail");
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
}

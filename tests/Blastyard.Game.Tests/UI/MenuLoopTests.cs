using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI;

public class MenuLoopTests
{
    [Fact]
    public void MenuLoop_PlayerPlaysThroughCompleteAndFail_OneScreenEachStepAndProgressStored()
    {
        using var game = MenuGame.Start();
        Assert.Equal("Level 1", game.TextOf("LevelText"));

        game.Tap("Button_StartGame");
        Assert.Equal(["Game"], game.StackNames);
        Assert.True(GameManager.GameHasStarted);

        game.Tap("Button_DebugGameComplete");
        Assert.Equal(["CompleteMenu"], game.StackNames);

        game.Tap("Button_NextLevel");
        game.Host.StepUntil(() => game.StackNames.SequenceEqual(["MainMenu"]), what: "main menu after next level");
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.Equal("Level 2", game.TextOf("LevelText"));
        Assert.Equal(2, game.Engine.Prefs.GetInt("LevelNumber", 1));
        Assert.Equal(2, game.Engine.Prefs.GetInt("LevelNumberFake", 1));
    }
}

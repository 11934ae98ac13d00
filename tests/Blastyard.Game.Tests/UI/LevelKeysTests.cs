using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI;

public class LevelKeysTests
{
    [Theory]
    [InlineData("main menu", false)]
    [InlineData("playing", true)]
    [InlineData("failed", true)]
    [InlineData("completed", true)]
    [InlineData("playing, Control held", false)]
    public void R_RetriesOnlyWhileTheLevelIsPlayedOrAfterItsResult(string moment, bool retries)
    {
        using var game = MenuGame.Start();
        if (moment != "main menu") game.Tap("Button_StartGame");
        if (moment == "failed") game.Tap("Button_DebugGameFail");
        if (moment == "completed") game.Tap("Button_DebugGameComplete");
        game.Host.Step(5);
        var retried = 0;
        PelvarObserver.OnGameRetry.Add(() => retried++);
        var scene = game.Engine.Scenes.ActiveSceneIndex;

        if (moment.EndsWith("Control held", StringComparison.Ordinal)) game.Engine.Input.PressKey(Key.LeftControl);
        game.Host.PressKey(Key.R);
        game.Host.Step(5);

        Assert.Equal(retries ? 1 : 0, retried);
        if (retries)
        {
            // The same level again, from its main menu, with the stored level untouched.
            Assert.Equal(["MainMenu"], game.StackNames);
            Assert.Equal(scene, game.Engine.Scenes.ActiveSceneIndex);
            Assert.Equal(1, game.Engine.Prefs.GetInt("LevelNumber", 1));
            Assert.False(GameManager.GameHasStarted);
        }
    }
}

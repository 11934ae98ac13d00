/*
 * Checks the level numbers on the main menu: started through MenuGame they are offered and tapping
 * one loads its level, started through GameTestHost alone they are absent.
 */
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.UI.Buttons;

public class LevelSelectTests
{
    [Fact]
    public void DebugBuild_MainMenuOffersEveryLevel_AndANumberPlaysIt()
    {
        using var game = MenuGame.Start();
        // One scene isn't a level, hence the − 1; level 7 is expected at scene index 7.
        var count = game.Engine.Scenes.SceneCount - 1;
        Assert.All(Enumerable.Range(1, count), n => Assert.NotNull(UiQuery.Find(game.Engine, $"Button_Level{n:00}")));

        game.Tap("Button_Level07");
        // Waits for the scene and the menu together, so the checks below don't read the previous
        // level's screen.
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 7 && game.StackNames.SequenceEqual(["MainMenu"]), what: "level 7 on the main menu");

        Assert.Equal((7, 7), (PelvarLevel.LevelNumber, PelvarLevel.LevelNumberFake));
        Assert.Equal("Level 7", UiQuery.Find(game.Engine, "LevelText")?.Text);
    }

    [Fact]
    public void ShippedBuild_MainMenuHasNoLevelNumbers()
    {
        using var host = GameTestHost.Start();
        host.StepUntil(() => MainMenuShown(host), what: "the main menu");

        Assert.Null(UiQuery.Find(host.Engine, "Button_Level01"));
    }

    /// <summary>
    /// While no manager exists the comparison yields null, which isn't true, so the wait simply
    /// goes on.
    /// </summary>
    private static bool MainMenuShown(GameTestHost host) =>
        Game.UI.Framework.UIManager.I?.Stack.Select(s => s.id!.ToString()).SequenceEqual(["MainMenu"]) == true && UiQuery.Find(host.Engine, "Button_StartGame") != null;
}

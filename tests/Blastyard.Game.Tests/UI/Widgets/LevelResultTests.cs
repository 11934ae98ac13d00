/*
 * Checks the two level-end screens inside a running menu game. Each test starts a game, gets the
 * demolition manager from the shared helper and writes the level's outcome straight into it, so no
 * level is played. It then empties the screen stack, queues the screen under test and steps one
 * frame before reading the widgets.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Widgets;

public class LevelResultTests
{
    /// <summary>The level's demolition manager (one is made when the level has none).</summary>
    private static DemolitionManager Demolition(MenuGame game)
    {
        // The frame is stepped even when a manager already existed, so callers get it after at
        // least one step either way.
        if (!DemolitionManager.Instance.Alive()) new SceneObject("Demolition").AddComponent<DemolitionManager>();
        game.Host.Step();
        return DemolitionManager.Instance!;
    }

    /// <summary>
    /// Pay grows star by star: the first adds 50, the second 100 more and the third 150 more, which
    /// makes 300.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "+0")]
    [InlineData(true, false, false, "+50")]
    [InlineData(true, true, false, "+150")]
    [InlineData(true, true, true, "+300")]
    public void CompleteScreen_ShowsTheStarsEarnedAndWhatTheLevelPaid(bool first, bool second, bool third, string paid)
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("TotalMoney", 5000));
        var demolition = Demolition(game);
        demolition.IsStarEarned = [first, second, third];

        game.Manager.AllScreensPop();
        game.Manager.QueuePush(ScreenIds.CompleteMenu);
        game.Host.Step();

        var sprites = new[] { "Star_0", "Star_1", "Star_2" }.Select(n => game.Find(n).Object.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new[] { first, second, third }.Select(e => e ? "StarFull" : "StarEmpty"), sprites);
        // The level's own pay, not the player's total.
        Assert.Equal(paid, game.TextOf("RewardText"));
        // The shine belongs to an earned middle star only.
        Assert.Equal(second, UiQuery.Find(game.Engine, "Glow") != null);
    }

    /// <summary>
    /// The share is cut down to a whole percent, not rounded: 0.3299 is 32.99 percent and must read
    /// 32, where rounding would give 33.
    /// </summary>
    [Theory]
    [InlineData(0f, "Only 0% came down.")]
    [InlineData(0.125f, "Only 12% came down.")]
    [InlineData(0.3299f, "Only 32% came down.")]
    public void FailScreen_ShowsTheShareReached(float share, string text)
    {
        using var game = MenuGame.Start();
        Demolition(game);
        DemolitionManager.FragmentsActivatedPercentage = share;

        game.Manager.AllScreensPop();
        game.Manager.QueuePush(ScreenIds.FailMenu);
        game.Host.Step();

        Assert.Equal(text, game.TextOf("Message"));
    }
}

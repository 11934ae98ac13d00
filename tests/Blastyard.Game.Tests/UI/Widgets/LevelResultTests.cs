/*
 * Checks what the result screens tell the player: stars and pay after a win, the share of the
 * building brought down after a loss. The screen tests write results straight into the demolition
 * manager and then push the screen, so no level has to be played. The share texts are also tested
 * directly. There the share reached is rounded down and the share needed is rounded up: 1 piece of
 * 7 reads 14%, while the 2 of 7 needed for a star read 29%.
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
        // The frame stepped afterwards runs before a test writes its results, so a newly made
        // manager has been through one update by then.
        if (!DemolitionManager.Instance.Alive()) new SceneObject("Demolition").AddComponent<DemolitionManager>();
        game.Host.Step();
        return DemolitionManager.Instance!;
    }

    /// <summary>
    /// The sums build up star by star: 50 for the first, 100 more for the second and 150 more for
    /// the third, 300 in all.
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
        // Set before the screen is pushed, so the stars and the pay are there when it comes up.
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

    [Fact]
    public void FailScreen_SaysTheShareOfTheBuildingThatCameDown_AndWhatAStarNeeds()
    {
        using var game = MenuGame.Start();
        var demolition = Demolition(game);
        DemolitionManager.FragmentsActivatedPercentage = 0.32f;

        game.Manager.AllScreensPop();
        game.Manager.QueuePush(ScreenIds.FailMenu);
        game.Host.Step();

        // With pieces to count, the message is worded from piece counts and not from the meter's
        // fill, so this must hold for the comparison below to be the right one.
        Assert.True(demolition.PieceCount > 0);
        Assert.Equal(Blastyard.Game.UI.Widgets.LevelShareText.Describe(demolition.FragmentActivationCount, demolition.PieceCount, demolition.MaxFragmentActivationCount),
            game.TextOf("Message"));
    }

    /// <summary>
    /// The fill is cut down to a whole percent: 0.3299 reads 32%, since rounding it to 33% would
    /// claim that the star's threshold had been met.
    /// </summary>
    [Theory]
    [InlineData(0f, "The meter filled to 0%; a star needs 33%.")]
    [InlineData(0.3299f, "The meter filled to 32%; a star needs 33%.")]
    public void FailScreenShare_WithoutPiecesToCount_IsTheMetersFill(float share, string text) =>
        Assert.Equal(text, Blastyard.Game.UI.Widgets.LevelShareText.DescribeMeter(share));

    // The meter is full at 60 % of the pieces: its 32 % is 19 % of them, and the first star needs 20 % of them.
    [Theory]
    [InlineData(19, 100, 60, "19% of the building came down; a star needs 20%.")]
    [InlineData(0, 10, 6, "0% of the building came down; a star needs 20%.")]
    [InlineData(0, 3, 2, "0% of the building came down; a star needs 34%.")]
    [InlineData(1, 7, 4, "14% of the building came down; a star needs 29%.")]
    [InlineData(2, 2, 1, "100% of the building came down; a star needs 50%.")]
    public void FailScreenShare_IsThePiecesShare_WithWhatTheFirstStarNeedsOfThem(int counted, int pieces, int fullCount, string text) =>
        Assert.Equal(text, Blastyard.Game.UI.Widgets.LevelShareText.Describe(counted, pieces, fullCount));
}

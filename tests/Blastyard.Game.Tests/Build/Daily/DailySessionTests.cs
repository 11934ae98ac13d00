/*
 * Checks the DAILY button and the session behind it in two states, without a proof and with one.
 * Both tests set DailySession.Today to a fixed date. The first also swaps the proving call for a
 * recorder, while the second proves the building, saves it in the store and plays it through to
 * its stars.
 */
using Blastyard.Engine.UI;
using Blastyard.Game.Build.Daily;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Build.Daily;

/// <summary>DAILY on the main menu: asked for in the background until proven, then played, its best stars kept.</summary>
public class DailySessionTests
{
    private static readonly DateOnly Day = new(2027, 1, 5);

    [Fact]
    public void WithoutAProof_DailyWaits_AndAsksForOneOnce()
    {
        var asked = new List<(DateOnly, string)>();
        using var game = GameTestHost.Start(beforeStartup: _ =>
        {
            DailySession.Today = Day;
            DailySession.StartProving = (date, data) => asked.Add((date, data));
        });
        game.StepUntil(() => UiQuery.Find(game.Engine, "Button_Daily") != null, what: "the main menu shows");
        // Three more seconds on the menu give a repeated request time to reach the list, which
        // must still hold one entry.
        game.StepSeconds(3f);
        var button = UiQuery.Find(game.Engine, "Button_Daily")!;
        Assert.False(button.Interactable);
        Assert.Equal("DAILY…", button.Object.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal([(Day, game.DataDirectory)], asked);
    }

    [Fact]
    public void WithAProof_DailyPlaysTheBuilding_AndKeepsItsBestStars()
    {
        var (proof, scene) = DailyProver.Prove(Day);
        using var player = LevelPlayer.LoadPlayed(engine =>
        {
            DailySession.Today = Day;
            var store = new DailyStore(engine.Options.DataDirectory!);
            // Saved before Play, which is given just the date and so has to find proof and scene
            // in the store.
            store.Save(proof, scene);
            Assert.True(DailySession.Instance!.Play(Day));
            return engine.Scenes.AddSceneFile(store.SceneFile(Day));
        }, "the building of the day");
        Assert.True(DailySession.Instance!.IsPlayingDaily);
        Assert.Equal("The building of 2027-01-05", UiQuery.Find(player.Engine, "LevelText")!.Text);
        player.StartGame();
        var played = player.Play(proof.Solution);
        Assert.Equal(3, played.Stars);
        Assert.Equal(3, DailySession.Instance.Store!.Best(Day));
    }
}

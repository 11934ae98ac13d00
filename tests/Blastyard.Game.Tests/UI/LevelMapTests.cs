/*
 * Drives the level map in the headless game: opening it, choosing buildings, tips after failed
 * attempts, star totals and the stored best per building. StartAt writes the progress and earlier
 * stars into the preferences before startup, Tiles and Center turn the shown map into tap targets,
 * and Complete finishes a level with a chosen number of stars. Two numbers run through the tests:
 * the progress level, which picking an earlier building must not move, and the active scene index,
 * which tells the building actually loaded.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Widgets;

namespace Blastyard.Game.Tests.UI;

public class LevelMapTests
{
    /// <summary>
    /// Forwards with no data directory; the null picks the overload below, which takes the
    /// directory as its second argument.
    /// </summary>
    private static MenuGame StartAt(int level, params (int Building, int Stars)[] best) => StartAt(level, null, best);

    private static MenuGame StartAt(int level, string? dataDirectory, params (int Building, int Stars)[] best) =>
        MenuGame.Start(dataDirectory: dataDirectory, beforeStartup: e =>
        {
            // Both level numbers get the same value, so that a later change to either one shows in
            // Progress. They have to be in place before startup, which loads the level they point
            // to.
            e.Prefs.SetInts(("LevelNumber", level), ("LevelNumberFake", level));
            foreach (var (b, s) in best) e.Prefs.SetInt(BestStars.KeyOf(b), s);
        });

    /// <summary>
    /// Sorts by the number as an integer, so the tile at index i is building i + 1; sorted as text,
    /// 10 would come before 2.
    /// </summary>
    private static List<LevelMapTile> Tiles(MenuGame game) =>
        game.Engine.FindObjectsOfType<LevelMapTile>().OrderBy(t => int.Parse(t.Entry!.Number, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Middle of the tile in window coordinates, as the host's Tap and the pointer take them.
    /// </summary>
    private static System.Numerics.Vector2 Center(LevelMapTile tile)
    {
        var r = Blastyard.Engine.UI.UiFrame.Of(tile.SceneObject).WindowRect;
        return new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Marks the first few stars as earned, for example indexes 0 and 1 for two stars, after the
    /// level has started and before the debug button ends it, so the completion finds them.
    /// </summary>
    private static void Complete(MenuGame game, int stars)
    {
        game.Tap("Button_StartGame");
        for (var i = 0; i < stars; i++) DemolitionManager.Instance!.IsStarEarned[i] = true;
        game.Tap("Button_DebugGameComplete");
    }

    private static (int, int) Progress(MenuGame game) => (game.Engine.Prefs.GetInt("LevelNumber", 1), game.Engine.Prefs.GetInt("LevelNumberFake", 1));

    [Fact]
    public void Map_FromTheLevelTitle_ShowsEveryBuildingWithItsBest_ReachedOnesUpToTheProgress()
    {
        using var game = StartAt(3, (1, 3), (2, 1));
        game.Tap("LevelText");
        Assert.Equal(["LevelMap", "MainMenu"], game.StackNames);

        var tiles = Tiles(game);
        Assert.Equal(15, tiles.Count);
        Assert.Equal([3, 1, 0, 0], tiles.Take(4).Select(t => t.Entry!.Stars));
        Assert.Equal([true, true, true, false], tiles.Take(4).Select(t => t.Entry!.Reached));
        Assert.Equal([null, null, "\u25B6 Now", null], tiles.Take(4).Select(t => t.Entry!.ProgressText));
        // Three stars on building 1 and one on building 2 make 4, out of 15 buildings times 3
        // stars.
        Assert.Equal("\u2605 4 / 45", game.TextOf("Total"));
        // Building 4 lies past the progress of 3, so its tile takes no press.
        Assert.False(tiles[3].currentButton!.IsInteractable());

        game.Tap("Button_BackScreen");
        Assert.Equal(["MainMenu"], game.StackNames);
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Map_AfterFails_ItsTipBarReadsTheLevelsHint_TheOneBeingPlayedFirst_TheTileUnderThePointerWhenThereIsOne(int width, int height)
    {
        // Levels 10 and 12 failed without a star; 12 is the one being played.
        using var game = MenuGame.Start(beforeStartup: e =>
        {
            e.Prefs.SetInts(("LevelNumber", 12), ("LevelNumberFake", 12), ("FailsLevel10", 2), ("FailsLevel12", 1));
            // Buildings 1 to 9 get two stars each, which leaves 10, 11 and 12 without any; only 10
            // and 12 also have fails stored.
            for (var b = 1; b <= 9; b++) e.Prefs.SetInt(BestStars.KeyOf(b), 2);
        });
        // Resized before the map opens, so its layout is made for the tall or the wide window
        // under test.
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Host.Step(2);
        game.Tap("LevelText");
        var tiles = Tiles(game);
        var screen = game.Engine.FindObjectOfType<Blastyard.Game.UI.Screens.LevelMapScreen>()!;
        // Off every tile: the level being played.
        game.Engine.Input.MovePointer(new System.Numerics.Vector2(2, height - 2));
        game.Host.Step(2);
        Assert.Same(tiles[11], screen.TipShown);
        Assert.Equal(tiles[11].Entry!.Hint, game.TextOf("Line"));
        Assert.Equal("Tip for level 12, Viaduct", game.TextOf("Title"));

        game.Engine.Input.MovePointer(Center(tiles[9]));
        game.Host.Step(2);
        Assert.Equal(tiles[9].Entry!.Hint, game.TextOf("Line"));
        Assert.Equal("Tip for level 10, Courtyard block", game.TextOf("Title"));
        // A tile without a tip leaves the bar on the level being played.
        game.Engine.Input.MovePointer(Center(tiles[4]));
        game.Host.Step(2);
        Assert.Same(tiles[11], screen.TipShown);

        // The bar has room of its own: inside the window, over neither the list nor CLOSE, and as wide as the list.
        var bar = game.Find("TipBar").Rect;
        var list = game.Find("List").Rect;
        var close = game.Find("Button_BackScreen").Rect;
        Assert.True(bar.X >= 0 && bar.Y >= 0 && bar.XMax <= width && bar.YMax <= height, $"the tip bar {bar} leaves the {width}×{height} window");
        Assert.False(Blastyard.Game.UI.ShownControls.Overlap(bar, list), $"the tip bar {bar} lies over the list {list}");
        Assert.False(Blastyard.Game.UI.ShownControls.Overlap(bar, close), $"the tip bar {bar} lies over CLOSE {close}");
        Assert.True(bar.Width >= list.Width - 1, $"the tip bar {bar} is narrower than the list {list}");
        // Every tile that has a tip says so where its stars would be, and the list still shows all of the ladder's rows.
        Assert.All(new[] { tiles[9], tiles[11] }, t => Assert.StartsWith("Tip", t.HintText!.Text));
        Assert.True(UiFrameRect(tiles[14]).YMax <= list.YMax + 0.5f, $"the last row {UiFrameRect(tiles[14])} is cut by the list {list}");
        game.AssertNoErrors();
    }

    private static Blastyard.Engine.UI.UiRect UiFrameRect(LevelMapTile tile) => Blastyard.Engine.UI.UiFrame.Of(tile.SceneObject).WindowRect;

    [Fact]
    public void Map_WithALevelOfThePlayersOwn_CountsOnlyTheStarsABuildingCanKeep()
    {
        using var game = StartAt(3, (1, 3), (2, 1));
        // Saved into the running game's data directory before the map opens, so that the map finds
        // it and shows a sixteenth tile.
        var plan = new Blastyard.Game.Build.BuildPlan();
        plan.Structures.Add(Blastyard.Game.Build.StructureDefaults.For(Blastyard.Engine.Fracture.StructureKind.Block, System.Numerics.Vector3.Zero, 1));
        new Blastyard.Game.Build.SavedLevels(game.Host.DataDirectory).Save(plan, []);
        game.Tap("LevelText");

        Assert.Equal(16, Tiles(game).Count);
        // The saved level adds a tile but nothing to the maximum, which stays 15 times 3.
        Assert.Equal("\u2605 4 / 45", game.TextOf("Total"));
    }

    [Fact]
    public void Map_PlayingAnEarlierBuilding_MovesNeitherLevelNumber_AndItsNextLevelLeadsBackToTheProgress()
    {
        using var game = StartAt(3, (1, 2));
        game.Tap("Button_StarTotal");
        game.Host.Tap(Center(Tiles(game)[0]));
        game.Host.Step(5);

        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal("Level 1", game.TextOf("LevelText"));
        Assert.Equal("Back to level 3", game.TextOf("Button_EndReplay"));
        // The picked building is loaded as scene 1 while both stored numbers stay at 3.
        Assert.Equal((3, 3), Progress(game));

        // One star fewer than the best: the best stays; the words follow this run's stars.
        Complete(game, 1);
        Assert.Equal("A good start!", game.TextOf("Message"));
        Assert.False(game.IsShown("NewBest"));
        Assert.Equal(2, BestStars.Of(1));
        game.Tap("Button_NextLevel");
        // Loading the progress level can span frames, so wait for its scene and then let the menu
        // settle before reading it.
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 3, what: "back at level 3");
        game.Host.Step(3);

        Assert.Equal((3, 3), Progress(game));
        Assert.False(PelvarLevel.IsReplay);
        Assert.Equal("Level 3", game.TextOf("LevelText"));
        Assert.False(game.IsShown("Button_EndReplay"));
        // Only the replayed level's run is reported; returning to level 3 adds no event.
        Assert.Equal(["Level1 Started", "Level1 Completed"], game.Engine.Analytics.ProgressionEvents.Select(e => e.Text));
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData("Escape on its main menu")]
    [InlineData("the way back on its fail screen")]
    public void Map_LeavingAReplayedBuilding_LoadsTheProgressLevel(string how)
    {
        using var game = StartAt(4);
        game.Tap("LevelText");
        game.Host.Tap(Center(Tiles(game)[1]));
        game.Host.Step(5);
        Assert.Equal(2, game.Engine.Scenes.ActiveSceneIndex);
        // Both ways out must lead to level 4: Escape from the main menu of the replayed building,
        // or failing it and tapping the button that ends the replay.
        if (how.StartsWith("Escape", StringComparison.Ordinal)) game.Host.PressKey(Key.Escape);
        else
        {
            game.Tap("Button_StartGame");
            game.Tap("Button_DebugGameFail");
            game.Tap("Button_EndReplay");
        }
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 4, what: "back at level 4");
        game.Host.Step(3);
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.False(PelvarLevel.IsReplay);
        Assert.Equal((4, 4), Progress(game));
    }

    /// <summary>
    /// The words depend on the stars of this run alone, while the mark needs a stored best above 0
    /// that this run beats: 0 to 3 shows no mark, 1 to 2 does, and 3 to 2 shows none and keeps the
    /// best at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "A good start!", false)]
    [InlineData(0, 3, "Perfect demolition!", false)]
    [InlineData(1, 2, "Great demolition!", true)]
    [InlineData(2, 3, "Perfect demolition!", true)]
    [InlineData(3, 2, "Great demolition!", false)]
    public void Completion_WordsFollowTheStars_AndABeatenEarlierBestShowsAsNew(int bestBefore, int stars, string words, bool newBest)
    {
        using var game = StartAt(1, (1, bestBefore));
        Complete(game, stars);
        Assert.Equal(words, game.TextOf("Message"));
        Assert.Equal(newBest, game.IsShown("NewBest"));
        Assert.Equal(Math.Max(bestBefore, stars), game.Engine.Prefs.GetInt(BestStars.KeyOf(1), 0));
    }

    [Fact]
    public void Map_PastTheLastLevel_ReachesEveryBuilding_AndMarksTheOneTheCyclePlays()
    {
        // Stored level 23 lies 18 past level 5; 18 mod 11 is 7, so building 5 + 7 = 12 is the one
        // loaded.
        using var game = StartAt(23, (12, 2));
        game.Tap("LevelText");
        var tiles = Tiles(game);
        Assert.All(tiles, t => Assert.True(t.Entry!.Reached));
        // Level 23 plays building 12: the cycle runs from level 5 over the eleven buildings 5 to 15.
        Assert.Equal(["12"], tiles.Where(t => t.Entry!.ProgressText != null).Select(t => t.Entry!.Number));
        Assert.Equal("Level 23", tiles[11].Entry!.ProgressText);
        Assert.Equal("Past level 15 the levels cycle from level 5.", game.TextOf("Note"));
        Assert.Equal(12, game.Engine.Scenes.ActiveSceneIndex);

        // The progress's own building closes the map instead of loading anything again.
        game.Host.Tap(Center(tiles[11]));
        game.Host.Step(2);
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.False(PelvarLevel.IsReplay);
    }

    [Theory]
    [InlineData(2, 2, null)]
    [InlineData(7, 3, "Stored BestStars1 7 is outside 0 to 3; it is read as 3.")]
    [InlineData(-1, 0, "Stored BestStars1 -1 is outside 0 to 3; it is read as 0.")]
    public void BestStars_OddStoredValue_IsReadAsTheNearestWithAWarning_AndOnlyGrows(int stored, int read, string? warning)
    {
        using var game = StartAt(1, (1, stored));
        Assert.Equal(read, BestStars.Of(1));
        Assert.Equal(warning == null ? [] : [warning],
            game.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Stored BestStars", StringComparison.Ordinal)).Select(e => e.Message));
        // Recording one star lifts a value read as 0 to 1 and leaves 2 or 3 alone, so a weaker run
        // can't lower the best.
        BestStars.Record(1, 1);
        Assert.Equal(Math.Max(read, 1), BestStars.Of(1));
    }

    [Fact]
    public void BestStars_SurviveARestart()
    {
        // A unique name keeps runs from reading each other's stored stars.
        var dir = Path.Combine(Path.GetTempPath(), "blastyard-map-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this statement, before the second one opens
            // the same directory.
            using (var first = StartAt(1, dir)) Complete(first, 2);
            // Declared inside the try, so it is disposed before the finally block deletes the
            // directory it uses.
            using var second = MenuGame.Start(dataDirectory: dir);
            Assert.Equal(2, BestStars.Of(1));
            Assert.Equal("\u2605 2/45", second.TextOf("Button_StarTotal"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

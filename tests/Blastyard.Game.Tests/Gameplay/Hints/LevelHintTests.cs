/*
 * Checks a level's hint along its whole way: from the text in the scene file, through LevelHint's
 * reading and its validity check, to the fail screen and the level map. HintInFile reads the file
 * by itself, which gives the tests an expected value that does not pass through the game's loader.
 * The validity cases build a bare scene instead, so that missing and malformed hints can be tried.
 */
using System.Text.RegularExpressions;
using Blastyard.Engine.Core;
using Blastyard.Game.Gameplay.Hints;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tests.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.LevelMap;

namespace Blastyard.Game.Tests.Gameplay.Hints;

/// <summary>Each level's one line of its idea: read from its level file, checked by the level check, shown after a fail.</summary>
public class LevelHintTests
{
    /// <summary>
    /// The pattern relies on Hint following type with just this spacing, and gives an empty string
    /// when nothing matches. Level 7 is read from Level07.scene.json.
    /// </summary>
    private static string HintInFile(int level)
    {
        var text = File.ReadAllText(Path.Combine(GameBootstrap.ContentRoot, $"Scenes/Level{level:00}.scene.json"));
        var m = Regex.Match(text, "\"type\": \"LevelHint\", \"Hint\": \"([^\"]+)\"");
        return m.Success ? m.Groups[1].Value : "";
    }

    [Fact]
    public void EveryLevel_CarriesAHintInItsLevelFile_ThatTheGameReadsAndTheLevelCheckPasses()
    {
        using var game = GameTestHost.Create();
        GameBootstrap.Start(game.Engine);
        // Scene 0 is not a level, so the highest level number is one less than the scene count.
        var levels = game.Engine.Scenes.SceneCount - 1;
        Assert.True(levels >= 15);
        for (var level = 1; level <= levels; level++)
        {
            var hint = LevelHint.OfScene(game.Engine, level);
            Assert.False(string.IsNullOrEmpty(hint), $"level {level} has no hint");
            Assert.Equal(HintInFile(level), hint);
            // Starts as a non-null text so that the test fails if Inspect never runs the callback.
            string? problem = "not checked";
            game.Engine.Scenes.Inspect(level, objects => problem = LevelHint.Problem(objects.SelectMany(o => o.GetComponentsInChildren<LevelHint>(includeInactive: true)).ToList()));
            Assert.Null(problem);
        }
    }

    /// <summary>
    /// The accepted hint is the opening 53 characters of the 108-character one that is refused, so
    /// those two rows differ in length alone.
    /// </summary>
    [Theory]
    [InlineData(null, "has no hint")]
    [InlineData("  ", "empty Hint")]
    [InlineData("Bombs at the very foot bring down what stands on them, and then the roof falls in on the floors below it all", "characters long")]
    [InlineData("Two\nlines", "more than one line")]
    [InlineData("Bombs at the very foot bring down what stands on them", null)]
    public void TheLevelCheck_RefusesALevelWithoutAFittingHint(string? hint, string? refusal)
    {
        using var game = GameTestHost.Create();
        var gameplay = new SceneObject("Gameplay");
        // A null row adds no component at all, while the blank row adds one with nothing readable
        // in it; the two get different refusals.
        if (hint != null) gameplay.AddComponent<LevelHint>().Hint = hint;
        game.Step();

        var problem = LevelHint.Problem(game.Engine);

        if (refusal == null) Assert.Null(problem);
        else Assert.Contains(refusal, problem);
        // The game itself plays on: a level without a hint shows the fail screen's general words.
        Assert.Equal(string.IsNullOrWhiteSpace(hint) ? null : hint.Trim(), LevelHint.Current(game.Engine));
    }

    [Fact]
    public void AFailedLevel_ShowsItsHintOnTheFailScreen_AndOnItsTileOfTheMap_UntilAStarIsWon()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 7));
        game.Raise(PelvarObserver.OnGameStart);
        // Entries count from zero, so index 6 is level 7. Before a fail it carries no hint.
        Assert.Null(LevelMapSections.Ladder(game.Engine, []).Entries[6].Hint);

        game.Raise(PelvarObserver.OnGameFail);
        game.Host.Step(2);

        Assert.Equal(HintInFile(7), game.TextOf("Hint"));
        Assert.Equal(1, LevelFails.Of(game.Engine, 7));
        var entries = LevelMapSections.Ladder(game.Engine, []).Entries;
        Assert.Equal(HintInFile(7), entries[6].Hint);
        Assert.All(entries.Where((_, i) => i != 6), e => Assert.Null(e.Hint));
        // One stored star is enough to withdraw the hint. The ladder is built again afterwards,
        // because the entries above were taken before the star.
        game.Engine.Prefs.SetInt(BestStars.KeyOf(7), 1);
        Assert.Null(LevelMapSections.Ladder(game.Engine, []).Entries[6].Hint);
    }
}

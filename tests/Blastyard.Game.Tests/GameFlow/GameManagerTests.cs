/*
 * Checks how GameManager answers the complete, fail and start events: the sound it plays, the
 * progress it reports and the static flags it sets. LevelLoaded brings the game to level 1, and
 * Heard performs an action and lists the clips that begin in the next few frames. The last test
 * goes through the menus to level 2 to show that the old level's manager no longer answers.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tests.UI;

namespace Blastyard.Game.Tests.GameFlow;

public class GameManagerTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose of it.
    /// </summary>
    private static GameTestHost LevelLoaded()
    {
        var game = GameTestHost.Start();
        game.StepUntil(() => GameManager.Instance.Alive() && game.Engine.Scenes.ActiveSceneIndex == 1, what: "level 1 loaded");
        game.Step(2);
        return game;
    }

    /// <summary>The clips that start playing from the action on, over a few frames (those already playing are not counted).</summary>
    private static List<string> Heard(GameTestHost game, Action action, int frames = 3)
    {
        var heard = new List<string>();
        var seen = game.Engine.Audio.Voices.Select(v => v.Id).ToHashSet();
        action();
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            // Add is true only the first time an id turns up, so a voice that plays on is listed
            // once, while the same clip started twice gives two entries.
            foreach (var v in game.Engine.Audio.Voices)
                if (seen.Add(v.Id)) heard.Add(v.Clip.Name);
        }
        return heard;
    }

    [Fact]
    public void CompleteBeforeStart_PlaysTheWinSoundReportsAndFinishes_WithoutStarting()
    {
        using var game = LevelLoaded();
        // Other clips are filtered out. Comparing the whole list also fails if the sound plays
        // twice.
        Assert.Equal(["Win"], Heard(game, PelvarObserver.OnGameComplete.Raise).Where(n => n is "Win" or "Lose"));
        Assert.Equal([(ProgressionStatus.Complete, "Level1 Completed")], game.Engine.Analytics.ProgressionEvents.Select(e => (e.Status, e.Text)));
        Assert.True(GameManager.GameHasFinished);
        Assert.False(GameManager.GameHasStarted);
        Assert.False(GameManager.GameHasFailed);
    }

    [Fact]
    public void Fail_PlaysTheLoseSoundOnce()
    {
        using var game = LevelLoaded();
        Assert.Equal(["Lose"], Heard(game, PelvarObserver.OnGameFail.Raise).Where(n => n is "Win" or "Lose"));
        Assert.True(GameManager.GameHasFailed);
    }

    [Fact]
    public void Disabled_HearsNoMoreEvents()
    {
        using var game = LevelLoaded();
        // Disabled before the start is raised, so neither the start nor the later complete may
        // change a flag or send a report.
        GameManager.Instance!.Enabled = false;
        PelvarObserver.OnGameStart.Raise();

        Assert.DoesNotContain("Win", Heard(game, PelvarObserver.OnGameComplete.Raise));
        Assert.Empty(game.Engine.Analytics.ProgressionEvents);
        Assert.False(GameManager.GameHasStarted || GameManager.GameHasFinished);
    }

    [Fact]
    public void AfterALevelChange_OnlyTheNewLevelsManagerReports_OneSoundPerResult()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        game.Tap("Button_DebugGameComplete");
        game.Tap("Button_NextLevel");
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 2, what: "level 2 loaded");
        game.Host.Step(5);
        // Level 1 has already reported by now. Skipping that many entries leaves the reports from
        // level 2, where a leftover manager would show up as an extra entry or a second sound.
        var before = game.Engine.Analytics.ProgressionEvents.Count();

        game.Tap("Button_StartGame");

        Assert.Equal(["Win"], Heard(game.Host, PelvarObserver.OnGameComplete.Raise).Where(n => n is "Win" or "Lose"));
        Assert.Equal(["Level2 Started", "Level2 Completed"], game.Engine.Analytics.ProgressionEvents.Skip(before).Select(e => e.Text));
    }
}

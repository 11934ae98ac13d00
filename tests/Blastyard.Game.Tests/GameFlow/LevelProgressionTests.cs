/*
 * Drives the stored level numbers, the choice of scene and GameManager's progression reports
 * through a hosted game. The usual path is to seed the preferences, start the game, step frames
 * until a level scene is active, raise a PelvarObserver notification and then read back
 * preferences, scene index, announcements or log. "LevelNumber" picks the scene to play, while
 * "LevelNumberFake" is a second number that may differ from it. Preferences have to be in place
 * before the code that reads them runs, hence the beforeStartup callbacks. The mapping from level
 * to scene is a plain static function and is tested without a game.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.GameFlow;

public class LevelProgressionTests
{
    [Theory]
    [InlineData(null, null, 1, 1)]
    [InlineData(7, null, 7, 7)]
    [InlineData(7, 1, 7, 7)]
    [InlineData(7, 3, 7, 3)]
    public void SetUp_NormalisesTheStoredNumbers(int? level, int? fake, int expectedLevel, int expectedFake)
    {
        // A null case leaves its key out of the store, so a missing value can be told from a
        // stored one.
        using var game = GameTestHost.Create();
        if (level is { } l) game.Engine.Prefs.SetInt("LevelNumber", l);
        if (fake is { } f) game.Engine.Prefs.SetInt("LevelNumberFake", f);
        // The numbers are settled inside AddComponent, as no frame is stepped before the asserts.
        // A missing level becomes 1. A shown number that is missing or 1 takes over the level, so
        // (7, 1) gives 7 and 7, while (7, 3) keeps its 3.
        new SceneObject("level").AddComponent<PelvarLevel>();
        Assert.Equal(expectedLevel, game.Engine.Prefs.GetInt("LevelNumber"));
        Assert.Equal(expectedFake, game.Engine.Prefs.GetInt("LevelNumberFake"));
    }

    [Fact]
    public void NextLevel_RaisesBothNumbersAnnouncesAndLoadsTheNextScene()
    {
        using var game = GameTestHost.Start(beforeStartup: e => { e.Prefs.SetInt("LevelNumber", 1); e.Prefs.SetInt("LevelNumberFake", 1); });
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 1);
        var real = new List<(int, string)>();
        var shown = new List<(int, string)>();
        PelvarLevel.LevelNumberChanged.Add((n, t) => real.Add((n, t)));
        PelvarLevel.FakeLevelNumberChanged.Add((n, t) => shown.Add((n, t)));

        // Raise runs its handlers before it returns, so both lists are filled without a frame
        // being stepped.
        PelvarObserver.OnGameNextLevel.Raise();

        // The main menu that follows refreshes its level panel, which announces once more; the level's own
        // announcements come first.
        Assert.Equal([(1, "Level 1"), (2, "Level 2")], real.Take(2));
        // The real number is announced first with its old value 1 and then with 2, but the shown
        // number is already 2 both times. Take(2) cuts off what the menu adds afterwards.
        Assert.Equal([(2, "Level 2"), (2, "Level 2")], shown.Take(2));
        // CurrentLevel still names the level being played; raising the stored number does not move
        // it at once.
        Assert.Equal(1, PelvarLevel.Instance!.CurrentLevel);
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 2, what: "level 2 scene");
        Assert.Equal(2, game.Engine.Prefs.GetInt("LevelNumber"));
    }

    [Fact]
    public void NextLevel_PastTheLastScene_CyclesFromTheLoopStart()
    {
        var last = 0;
        // The scene list exists only once the engine does, so the last index is captured inside
        // the callback. Scene 0 is the start-up scene, so with 6 scenes the last level with a
        // scene of its own is 5.
        using var game = GameTestHost.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", last = e.Scenes.SceneCount - 1));
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == last);
        var loopFrom = PelvarLevelLoader.Instance!.LoopFromSceneIndex;
        PelvarObserver.OnGameNextLevel.Raise();
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == loopFrom, what: $"cycled to scene {loopFrom}");
        Assert.Equal(last + 1, game.Engine.Prefs.GetInt("LevelNumber"));
        // Were the loop start 1, a plain wrap to the first level would pass this test as well.
        Assert.NotEqual(1, loopFrom);
    }

    [Fact]
    public void Retry_ReloadsTheSameSceneAndReadyFollowsAtOnce()
    {
        using var game = GameTestHost.Start();
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 1);
        // The old object is kept by reference, because the reloaded scene holds a new one under
        // the same name.
        var building = game.Engine.Find("Building")!;
        var ready = 0;
        PelvarObserver.OnGameReady.Add(() => ready++);
        PelvarObserver.OnGameRetry.Raise();
        // Ready is raised within the retry itself, before the reload has had a frame to run in.
        Assert.Equal(1, ready);
        game.Step(2);
        Assert.False(building.IsAlive);
        Assert.NotNull(game.Engine.Find("Building"));
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, game.Engine.Prefs.GetInt("LevelNumber"));
    }

    /// <summary>
    /// Levels below the scene count use the scene of their own number; later ones cycle from
    /// loopFrom to the last scene. With 6 scenes and loopFrom 3 the cycle is 3 scenes long, so
    /// level 8 gives 3 + (8 - 6) % 3 = 5.
    /// </summary>
    [Theory]
    [InlineData(6, 1, new[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3 })]
    [InlineData(6, 3, new[] { 1, 2, 3, 4, 5, 3, 4, 5, 3, 4, 5, 3, 4 })]
    [InlineData(6, 5, new[] { 1, 2, 3, 4, 5, 5, 5, 5, 5, 5, 5, 5, 5 })]
    public void SceneIndexFor_LevelsOneToThirteen(int scenes, int loopFrom, int[] expected)
    {
        var actual = Enumerable.Range(1, 13).Select(l => PelvarLevelLoader.SceneIndexFor(l, scenes, loopFrom)).ToArray();
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// With 6 scenes the valid indexes end at 5, so 6 is just past the list and -1 just before it.
    /// Level 8 needs the cycle and therefore gets -1.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void SceneIndexFor_LoopStartOutsideTheList_GivesNoScene(int loopFrom) =>
        Assert.Equal(-1, PelvarLevelLoader.SceneIndexFor(8, 6, loopFrom));

    [Fact]
    public void GameManager_ReportsProgressionWithTheRealLevel()
    {
        // The two numbers differ so that the reported text shows which of them was used.
        using var game = GameTestHost.Start(beforeStartup: e => { e.Prefs.SetInt("LevelNumber", 3); e.Prefs.SetInt("LevelNumberFake", 9); });
        game.StepUntil(() => GameManager.Instance != null && game.Engine.Scenes.ActiveSceneIndex > 0);
        PelvarObserver.OnGameStart.Raise();
        PelvarObserver.OnGameComplete.Raise();
        PelvarObserver.OnGameFail.Raise();
        var texts = game.Engine.Analytics.ProgressionEvents.Select(e => (e.Status, e.Text)).ToList();
        Assert.Equal([(ProgressionStatus.Start, "Level3 Started"), (ProgressionStatus.Complete, "Level3 Completed"), (ProgressionStatus.Fail, "Level3 Failed")], texts);
        // The flags do not exclude one another: a fail after a complete leaves all three set.
        Assert.True(GameManager.GameHasStarted && GameManager.GameHasFinished && GameManager.GameHasFailed);
    }

    [Fact]
    public void LevelLoaded_ReadyHandlersStillSeeThePreviousLevel()
    {
        using var game = GameTestHost.Start();
        game.StepUntil(() => GameManager.Instance.Alive() && game.Engine.Scenes.ActiveSceneIndex == 1, what: "level 1 loaded");
        var level = PelvarLevel.Instance!;
        PelvarLevel.LevelNumber = 4;
        var seen = new List<int>();
        PelvarObserver.OnGameReady.Add(() => seen.Add(level.CurrentLevel));

        // Raising create by hand leads to ready without a scene load. The ready handler still
        // reads level 1, and CurrentLevel takes the stored 4 only afterwards, so work done on
        // ready must not count on the new number.
        PelvarObserver.OnGameCreate.Raise();

        Assert.Equal([1], seen);
        Assert.Equal(4, level.CurrentLevel);
    }

    [Fact]
    public void NegativeStoredLevel_WarnsNamingTheLevel_AndPlaysLevelOne()
    {
        using var game = GameTestHost.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", -3));
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex > 0, what: "a level loaded");

        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        var warnings = game.Engine.Log.Entries.Where(e => e.Level == Engine.Core.LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("LevelNumber -3", StringComparison.Ordinal));
        // The cycle setting is valid and is not blamed.
        Assert.DoesNotContain(warnings, w => w.Contains("LoopFromSceneIndex", StringComparison.Ordinal));
    }
}

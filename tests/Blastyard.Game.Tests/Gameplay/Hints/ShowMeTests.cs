/*
 * Follows the SHOW ME offer from the second fail to the ghosts in the replayed level, and checks
 * which recorded solution they come from. PlayAndFail and WaitForPlay carry the game between
 * screens by waiting for states instead of counting frames. The expected ghosts are read from the
 * level's solutions file and compared with what ShowMeGuide shows. A second test covers a level
 * saved in the player's data directory.
 */
using System.Numerics;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Hints;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.UI;
using Blastyard.Game.Tools.LevelCheck;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Gameplay.Hints;

/// <summary>SHOW ME: after two fails, the level again with see-through bombs where its reference solution puts them.</summary>
public class ShowMeTests
{
    /// <summary>
    /// Works both from the main menu and from a level already under way: OnGameStart is raised only
    /// when the game has not started, so a replay is not started twice. The fail is raised by
    /// event, without any bomb being placed.
    /// </summary>
    private static void PlayAndFail(MenuGame game)
    {
        game.Host.StepUntil(() => GameManager.GameHasStarted || game.StackNames.SequenceEqual(["MainMenu"]), what: "the level ready");
        if (!GameManager.GameHasStarted) game.Raise(PelvarObserver.OnGameStart);
        game.Host.StepUntil(() => GameManager.IsLevelInPlay, what: "the level in play");
        game.Raise(PelvarObserver.OnGameFail);
        game.Host.Step(2);
    }

    /// <summary>
    /// Being in play is not enough after a retry: the stack must also hold Game alone, so that no
    /// other screen is left to take the taps that follow.
    /// </summary>
    private static void WaitForPlay(MenuGame game)
    {
        game.Host.StepUntil(() => GameManager.IsLevelInPlay && game.StackNames.SequenceEqual(["Game"]), what: "the level played again");
        game.Host.Step(2);
    }

    [Fact]
    public void AfterTwoFails_ShowMe_PlaysTheLevelAgainWithGhostsAtTheReferenceSolutionsPoints_LeavingThePlacingToThePlayer()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 11));
        PlayAndFail(game);
        Assert.False(game.IsShown("Button_ShowMe"));

        game.Tap("Button_Retry");
        WaitForPlay(game);
        // A plain retry after the first fail must bring no ghosts, and it also leads to the second
        // fail that the button needs.
        Assert.Empty(Guide(game).Shown);
        PlayAndFail(game);
        Assert.True(game.IsShown("Button_ShowMe"));

        game.Tap("Button_ShowMe");
        WaitForPlay(game);

        var solution = LevelSolution.Load(GameBootstrap.ContentRoot, "Scenes/Level11.solutions.json").First(s => s.Stars == 3);
        // Steps with a negative BombType place no bomb, so they have no ghost.
        var expected = solution.Steps.Where(s => s.BombType >= 0).Select(s => (s.BombType, s.Target)).ToList();
        var guide = Guide(game);
        Assert.Equal(expected, guide.Shown);
        Assert.Equal(expected.Count, guide.Waiting);
        // Each ghost stands on the surface a click at its point meets: at the point itself, within a bomb's size.
        Assert.All(guide.GhostPositions.Zip(expected), g => Assert.True(Vector3.Distance(g.First, g.Second.Target) < 0.3f, $"ghost at {g.First}, solution at {g.Second.Target}"));
        // Nothing is placed for the player: the stock is whole.
        Assert.Equal(0, BombManager.Instance!.ActiveBombCount);

        // The player puts the first one where its ghost stands: that ghost goes, the other waits.
        var (type, target) = expected[0];
        // The type is chosen before the tap because a tap places the currently selected type, and
        // the ghost stands for a bomb of its own type.
        BombManager.Instance.UpdateBombType(type);
        var p = EngineCamera.Main!.WorldToScreenPoint(target);
        game.Host.Tap(new Vector2(p.X, p.Y));
        game.Host.StepSeconds(0.8f);
        Assert.Equal(1, BombManager.Instance.ActiveBombCount);
        Assert.Equal(expected.Count - 1, guide.Waiting);

        // A level played again without asking shows no ghosts.
        game.Raise(PelvarObserver.OnGameFail);
        game.Host.Step(2);
        game.Tap("Button_Retry");
        WaitForPlay(game);
        Assert.Empty(Guide(game).Shown);
    }

    /// <summary>
    /// Looked up at each call, so that after a replay the tests read the guide of the level now in
    /// play.
    /// </summary>
    private static ShowMeGuide Guide(MenuGame game) => game.Engine.FindObjectOfType<ShowMeGuide>()!;

    [Fact]
    public void SolutionFor_ASavedLevel_IsTheSolutionRecordedBesideIt()
    {
        using var game = MenuGame.Start();
        var dir = Path.Combine(game.Host.DataDirectory, "Levels");
        Directory.CreateDirectory(dir);
        var scene = Path.Combine(dir, "MyLevel01.scene.json");
        File.Copy(Path.Combine(GameBootstrap.ContentRoot, "Scenes/Level01.scene.json"), scene);
        // The lesser solution is written first, so a lookup that took the file's first entry would
        // return "one" and fail below.
        File.WriteAllText(LevelSolution.FileFor(scene), LevelSolution.Write(
            [new LevelSolution("one", 1, [SolutionStep.Bomb(0, new Vector3(1, 2, 3)), SolutionStep.Press()]),
             new LevelSolution("two", 2, [SolutionStep.Bomb(0, new Vector3(4, 5, 6)), SolutionStep.Press()])], "test"));
        var index = game.Engine.Scenes.AddSceneFile(scene);

        var solution = ShowMeGuide.SolutionFor(game.Engine, index);

        Assert.Equal("two", solution!.Name);
        // Level 1 still gets its own solution, although the saved level is a copy of its scene.
        Assert.Equal("low at the corners", ShowMeGuide.SolutionFor(game.Engine, 1)!.Name);
    }
}

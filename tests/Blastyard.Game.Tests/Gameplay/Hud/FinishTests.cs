/*
 * Covers a level whose first detonation leaves bombs in stock: when FINISH is offered, how it
 * leads to a result, and what the replay has recorded by then. Started opens level 3 and ThrowOne
 * places a bomb on the building, so the tests differ in what is detonated and when Finish is
 * called. The timing checks use the engine's own clock and BombManager's constants.
 */
using System.Numerics;
using Blastyard.Engine.Replay;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tests.UI;
using MainCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Gameplay.Hud;

/// <summary>Bombs left after a detonation: the HUD says so, FINISH gives them up, and the replay holds every detonation.</summary>
public class FinishTests
{
    private static MenuGame Started()
    {
        var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 3));
        game.Tap("Button_StartGame");
        return game;
    }

    /// <summary>
    /// Aims at the camera rig's position on screen. dx shifts the tap sideways in pixels, so that a
    /// second throw does not repeat the first one's point. The 1.5 seconds let the bomb land before
    /// the caller goes on.
    /// </summary>
    private static void ThrowOne(MenuGame game, float dx = 0f)
    {
        var rig = game.Engine.Find("Camera Rig")!.Transform.Position;
        var at = MainCamera.Main!.WorldToScreenPoint(rig);
        game.Host.Tap(new Vector2(at.X + dx, at.Y));
        game.Host.StepSeconds(1.5f);
    }

    [Fact]
    public void AfterADetonationWithBombsLeft_FinishIsOffered_AndJudgesTheLevelAsItStands()
    {
        using var game = Started();
        var bombs = BombManager.Instance!;
        var stock = bombs.BombsLeft;
        // Two detonations are played below, so a smaller stock could not reach the second.
        Assert.True(stock >= 2, $"level 3 stocks {stock} bombs");
        Assert.Null(UiQuery.Find(game.Engine, "Button_Finish"));

        ThrowOne(game);
        Assert.Null(UiQuery.Find(game.Engine, "Button_Finish"));
        UiQuery.Tap(game.Engine, "Button_Detonate");
        game.Host.StepSeconds(1f);
        Assert.NotNull(UiQuery.Find(game.Engine, "Button_Finish"));
        Assert.Equal($"{stock - 1} bombs left — place them, or FINISH", UiQuery.Find(game.Engine, "BombsLeft")!.Text);

        // A bomb placed again takes FINISH away until it has gone off.
        ThrowOne(game, 30f);
        Assert.Null(UiQuery.Find(game.Engine, "Button_Finish"));
        UiQuery.Tap(game.Engine, "Button_Detonate");
        game.Host.StepSeconds(1f);
        // Taking off the second just stepped gives the time of the press, and PressToExplosion
        // moves that to the blast. A press at 10 s is read here at 11 s and gives 10 s plus that
        // delay.
        var lastDetonation = game.Engine.Time.Time - 1f + BombManager.PressToExplosion;
        var stars = 0;
        PelvarObserver.OnGameComplete.Add(() => stars = Math.Max(1, stars));
        UiQuery.Tap(game.Engine, "Button_Finish");
        Assert.Equal(0, bombs.BombsLeft);
        Assert.True(bombs.IsResultPending);
        Assert.Null(UiQuery.Find(game.Engine, "Button_Finish"));

        float? result = null;
        // Stops after 900 frames, so a result that never comes fails the assertion below instead
        // of hanging the run.
        for (var f = 0; f < 60 * 15 && result == null; f++)
        {
            game.Host.Step();
            if (GameManager.GameHasFinished || GameManager.GameHasFailed) result = game.Engine.Time.Time;
        }
        // Judged by the result's own rule: three seconds after the last detonation at the soonest.
        Assert.NotNull(result);
        // The upper bound leaves room for pieces still falling, which can hold the result back by
        // up to LongestFallWait.
        Assert.InRange(result!.Value - lastDetonation, BombManager.ResultDelay - 0.05f, BombManager.ResultDelay + BombManager.LongestFallWait + 0.1f);

        // The replay holds both detonations, one after the other.
        Assert.Equal(2, game.Engine.Replay.Stretches);
        Assert.True(game.Engine.Replay.Recording.Duration > 2f * InstantReplay.PauseBetweenDetonations);
    }

    [Fact]
    public void Finish_BeforeAnyDetonation_OrWithABombPlaced_DoesNothing()
    {
        using var game = Started();
        var bombs = BombManager.Instance!;
        // Refused for two different reasons: here nothing has gone off yet, and below a placed
        // bomb is still waiting. Neither call may start the result or remove the bomb.
        Assert.False(bombs.Finish());
        ThrowOne(game);
        Assert.False(bombs.Finish());
        Assert.False(bombs.IsResultPending);
        Assert.Equal(1, bombs.ActiveBombCount);
    }
}

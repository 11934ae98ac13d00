using System.Numerics;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Hints;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.UI;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Gameplay.Hints;

/// <summary>The first level's first-play guide: the building, then BOOM!, on the first play only.</summary>
public class FirstPlayGuideTests
{
    [Fact]
    public void OnTheFirstPlay_TheHandPointsAtTheBuilding_ThenAtBoom_AndNeverAgainOnceItHasGoneOff()
    {
        using var game = MenuGame.Start();
        game.Raise(PelvarObserver.OnGameStart);
        game.Host.Step(2);
        var guide = game.Engine.FindObjectOfType<FirstPlayGuide>()!;
        Assert.Equal(FirstPlayGuide.PlaceLine, guide.Line);
        Assert.True(game.IsShown("Hand"));
        var state = Blastyard.Game.Gameplay.GameplayState.Capture(game.Engine)!;
        var b = state.Building!.Value;
        Assert.InRange(guide.PointsAt.X, b.X, b.X + b.Width);
        Assert.InRange(guide.PointsAt.Y, b.Y, b.Y + b.Height);

        var p = EngineCamera.Main!.WorldToScreenPoint(new Vector3(-1.5f, 0.28f, 1.35f));
        game.Host.Tap(new Vector2(p.X, p.Y));
        game.Host.Step(2);
        Assert.Equal(FirstPlayGuide.BoomLine, guide.Line);
        Assert.True(game.Find("Button_Detonate").Rect.Contains(guide.PointsAt));

        BombManager.Instance!.PressDemolishButton();
        game.Host.StepSeconds(0.5f);
        Assert.Null(guide.Line);
        Assert.False(game.IsShown("Hand"));
        Assert.Equal(1, game.Engine.Prefs.GetInt(FirstPlayGuide.SeenKey));

        game.Raise(PelvarObserver.OnGameFail);
        game.Host.Step(2);
        game.Tap("Button_Retry");
        game.Host.StepUntil(() => GameManager.IsLevelInPlay, what: "level 1 again");
        game.Host.Step(2);
        Assert.Null(game.Engine.FindObjectOfType<FirstPlayGuide>()!.Line);
    }

    [Fact]
    public void OnlyTheFirstLevelHasTheGuide()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 2));
        game.Raise(PelvarObserver.OnGameStart);
        Assert.Null(game.Engine.FindObjectOfType<FirstPlayGuide>());
    }
}

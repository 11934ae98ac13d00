/*
 * Plays level 1 through MenuGame and checks the guide's line, the spot its hand points at, and the
 * room both take on screen. The tests move the game on by taps, raised events and stepped frames,
 * then compare what FirstPlayGuide reports with the rectangles of the elements shown. Placing a
 * bomb moves the guide from PlaceLine to BoomLine, and pressing the detonator ends it and stores
 * SeenKey. AssertClear is the layout check shared by the window sizes, run for the first line and
 * again through the hand's movement at the second.
 */
using System.Numerics;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Detonation;
using Blastyard.Game.Gameplay.Hints;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.UI;
using Blastyard.Game.UI;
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
        // The building's rectangle is in screen pixels, the same space as guide.PointsAt, so the
        // two compare directly.
        var state = Blastyard.Game.Gameplay.GameplayState.Capture(game.Engine)!;
        var b = state.Building!.Value;
        Assert.InRange(guide.PointsAt.X, b.X, b.X + b.Width);
        Assert.InRange(guide.PointsAt.Y, b.Y, b.Y + b.Height);

        // The tap has to land where a bomb can stand, so a world point is projected through the
        // current camera. A fixed pixel would miss as soon as the framing changed.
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

        // The fail is raised directly, so the retry does not wait for the level to be judged. The
        // guide is then looked up afresh: it still exists in the replayed level, but with SeenKey
        // at 1 it has no line.
        game.Raise(PelvarObserver.OnGameFail);
        game.Host.Step(2);
        game.Tap("Button_Retry");
        game.Host.StepUntil(() => GameManager.IsLevelInPlay, what: "level 1 again");
        game.Host.Step(2);
        Assert.Null(game.Engine.FindObjectOfType<FirstPlayGuide>()!.Line);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void InAnyWindow_TheHandAndItsLineStayInside_AndCoverNoControlNorTheToy(int width, int height)
    {
        using var game = MenuGame.Start();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Host.Step(2);
        game.Tap("Button_StartGame");
        // The camera glides to the new window's framing, and the toy with it.
        game.Host.StepSeconds(2f);
        var guide = game.Engine.FindObjectOfType<FirstPlayGuide>()!;
        AssertClear(game, width, height, FirstPlayGuide.PlaceLine);

        // Projected after the resize and the camera's glide; taken earlier, the pixel would belong
        // to the old framing.
        var p = EngineCamera.Main!.WorldToScreenPoint(new Vector3(-1.5f, 0.28f, 1.35f));
        game.Host.Tap(new Vector2(p.X, p.Y));
        game.Host.Step(2);
        Assert.Equal(FirstPlayGuide.BoomLine, guide.Line);
        // Fingertip gives an offset in hand widths, so it is scaled by the width before being
        // added to the hand's corner. An offset of (0.5, 0) on a hand 80 wide at (200, 300) puts
        // the tip at (240, 300).
        var boom = game.Find("Button_Detonate").Rect;
        // The fingertip rests on BOOM!'s edge.
        var tip = guide.Placed.Hand.Position + GuidePlacement.Fingertip(guide.Placed.Way) * guide.Placed.Hand.Width;
        Assert.True(tip.X >= boom.X - 1 && tip.X <= boom.XMax + 1 && tip.Y >= boom.Y - 1 && tip.Y <= boom.YMax + 1, $"the fingertip {tip} is off BOOM! {boom}");
        // Through a whole bob of the hand.
        for (var i = 0; i < 40; i++)
        {
            AssertClear(game, width, height, FirstPlayGuide.BoomLine);
            var hand = game.Find("Hand").Rect;
            // Some overlap with BOOM! is expected, since the fingertip touches it, so the limit is
            // on the hand's centre.
            Assert.False(boom.Contains(hand.Center), $"{width}×{height}: the hand {hand} covers BOOM! {boom}");
            game.Host.Step();
        }
    }

    // Hand and line inside the window; the line over no control, not over the toy, not over what the hand points at;
    // the hand over no control but the one it points at, and not over the toy.
    private static void AssertClear(MenuGame game, int width, int height, string line)
    {
        var guide = game.Engine.FindObjectOfType<FirstPlayGuide>()!;
        Assert.Equal(line, guide.Line);
        var hand = game.Find("Hand").Rect;
        var bubble = game.Find("Bubble").Rect;
        Assert.Equal(line, game.TextOf("Line"));
        var what = $"{width}×{height}, \"{line}\"";
        // Half a pixel of slack absorbs rounding: in a window 540 wide, a right edge at 540.4
        // passes and one at 541 fails.
        foreach (var (name, r) in new[] { ("hand", hand), ("line", bubble) })
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{what}: the {name} {r} leaves the window");
        // A toy without a screen rectangle throws here, so the two overlap checks below cannot
        // pass for want of a toy.
        var toy = game.Engine.FindObjectOfType<DetonatorPlacement>()!.ScreenRect(EngineCamera.Main!)!.Value;
        Assert.False(ShownControls.Overlap(bubble, toy), $"{what}: the line {bubble} covers the toy detonator {toy}");
        Assert.False(ShownControls.Overlap(hand, toy), $"{what}: the hand {hand} covers the toy detonator {toy}");
        Assert.False(bubble.Contains(guide.PointsAt), $"{what}: the line {bubble} covers the point the hand shows {guide.PointsAt}");
        foreach (var c in ShownControls.Rects(game.Engine))
        {
            Assert.False(ShownControls.Overlap(bubble, c), $"{what}: the line {bubble} covers a control {c}");
            // A control counts as pointed at when it lies within the guide's target, widened by
            // half a pixel. With a target from 100 to 200 across, a control from 99.7 to 200.2
            // still qualifies on that axis. A target of zero width exempts nothing.
            var pointedAt = guide.Target.Width > 0 && c.X >= guide.Target.X - 0.5f && c.XMax <= guide.Target.XMax + 0.5f && c.Y >= guide.Target.Y - 0.5f && c.YMax <= guide.Target.YMax + 0.5f;
            if (!pointedAt) Assert.False(ShownControls.Overlap(hand, c), $"{what}: the hand {hand} covers a control {c}");
        }
    }

    [Fact]
    public void OnlyTheFirstLevelHasTheGuide()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 2));
        game.Raise(PelvarObserver.OnGameStart);
        // Here the guide object itself is absent, unlike a replayed level 1, where it is present
        // without a line.
        Assert.Null(game.Engine.FindObjectOfType<FirstPlayGuide>());
    }
}

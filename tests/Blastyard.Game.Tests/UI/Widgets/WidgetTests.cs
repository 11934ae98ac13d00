/*
 * Drives the menu widgets through simulated frames and input, then checks their text, pose, tweens
 * or the screen stack. Most tests start a whole menu game, with saved values written before
 * startup so the widgets come up with them; the canvas scaler and screen name tests build a bare
 * engine instead. Money changes go through the shared money instance, while shakes and game starts
 * travel over static events that the tests raise or count.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Widgets;

namespace Blastyard.Game.Tests.UI.Widgets;

public class WidgetTests
{
    [Fact]
    public void LevelInfo_Enabled_ShowsTheShownLevelAtOnce()
    {
        // The two saved numbers differ so that the label shows which one is used: 7 comes from
        // LevelNumberFake.
        using var game = MenuGame.Start(beforeStartup: e => { e.Prefs.SetInt("LevelNumber", 4); e.Prefs.SetInt("LevelNumberFake", 7); });
        var panel = game.Find("Container_LevelInfo").Object;
        var label = game.Find("LevelText").Object.GetComponent<TextLabel>()!;
        // No frame is stepped after the panel is switched back on, so the text must be written by
        // the enabling itself.
        panel.SetActive(false);
        label.Text = "";
        panel.SetActive(true);
        Assert.Equal("Level 7", label.Text);
    }

    [Fact]
    public void MoneyInfo_SecondDecreaseMidPulse_RestartsFromTheRestingScale()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("TotalMoney", 500));
        var t = game.Find("Container_MoneyInfo").Object.Transform;
        var rest = t.LocalScale;
        PelvarMoney.Instance!.SetTotalMoney(400);
        game.Host.StepSeconds(0.1f);
        Assert.True(t.LocalScale.X > rest.X);

        // The scale is compared right after this call with no step between, so the running pulse
        // must be dropped and the scale reset within the call. Otherwise the new pulse would grow
        // from an enlarged scale.
        PelvarMoney.Instance.SetTotalMoney(300);
        Assert.Equal(rest, t.LocalScale);
        // Time counts from the second decrease: 0.2 seconds in, the scale is 1.25 times the
        // resting one, and 0.6 seconds later it is back exactly.
        game.Host.StepSeconds(0.2f);
        Assert.Equal(rest.X * 1.25f, t.LocalScale.X, 3);
        game.Host.StepSeconds(0.6f);
        Assert.Equal(rest, t.LocalScale);
        Assert.Equal("300", game.TextOf("MoneyText"));
    }

    [Fact]
    public void MoneyInfo_ShakeDuringPulse_EndsAtTheRestingPose()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("TotalMoney", 500));
        var t = game.Find("Container_MoneyInfo").Object.Transform;
        var rest = t.LocalScale;
        PelvarMoney.Instance!.SetTotalMoney(400);
        game.Host.StepSeconds(0.1f);
        PelvarMoney.OnNoMoney.Raise(t);
        game.Host.Step(3);
        // Proves the shake really turned the panel; without this the resting pose checked below
        // could pass with no shake at all.
        Assert.NotEqual(Quaternion.Identity, t.LocalRotation);
        game.Host.StepSeconds(0.8f);
        Assert.Equal(rest, t.LocalScale);
        Assert.Equal(0f, t.LocalEulerAngles.Length(), 3);
        Assert.False(game.Engine.Tweens.IsTweening(t));
    }

    [Fact]
    public void MoneyInfo_NoMoney_ShakesASmallPunchTenTimes()
    {
        using var game = MenuGame.Start();
        var t = game.Find("Container_MoneyInfo").Object.Transform;
        var rest = t.LocalScale.X;
        PelvarMoney.OnNoMoney.Raise(t);
        var scale = new List<float>();
        var turn = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            game.Host.Step();
            // Stored as an offset from rest, so its sign tells which side of the resting scale the
            // swing is on.
            scale.Add(t.LocalScale.X - rest);
            var z = t.LocalEulerAngles.Z;
            // Angles above 180 become negative, so 355 counts as -5. Without this a small backward
            // turn would look huge and never change sign.
            turn.Add(z > 180 ? z - 360 : z);
        }

        // A punch of 0.05 in scale and 5 degrees, swinging back and forth ten times over half a second.
        Assert.InRange(scale.Max(MathF.Abs), 0.03f, 0.06f);
        Assert.InRange(turn.Max(MathF.Abs), 3f, 6f);
        // Ten alternating swings have nine crossings between them; the range leaves room for
        // sampling only once per frame.
        Assert.InRange(SignChanges(scale), 7, 11);
        Assert.InRange(SignChanges(turn), 7, 11);
    }

    /// <summary>
    /// Counts how often the values cross from one side of zero to the other. Near-zero values are
    /// skipped and leave the last sign as it was, so 0.02, 0, -0.01, -0.02, 0.01 gives 2. An empty
    /// list gives 0.
    /// </summary>
    private static int SignChanges(List<float> values)
    {
        var changes = 0;
        var last = 0;
        foreach (var v in values)
        {
            var sign = MathF.Abs(v) < 1e-5f ? 0 : MathF.Sign(v);
            if (sign == 0) continue;
            if (last != 0 && sign != last) changes++;
            last = sign;
        }
        return changes;
    }

    [Fact]
    public void TapAnywhere_PressesBeforeAndAfterStart_StartOncePerPressUntilStarted()
    {
        using var game = MenuGame.Start(c => c.TutorialType = Tutorial_Type.TapAnywhere);
        var starts = 0;
        PelvarObserver.OnGameStart.Add(() => starts++);
        // Over the settings button too: the whole screen starts the game.
        game.Host.Tap(game.Find("Button_Settings").Center);
        Assert.Equal(1, starts);
        Assert.Equal(["Game"], game.StackNames);
        // The game has started by now, so further taps elsewhere must leave the count at 1.
        game.Host.Tap(new Vector2(270, 700));
        game.Host.Tap(new Vector2(100, 900));
        Assert.Equal(1, starts);
    }

    [Fact]
    public void TutorialDrag_EveryDragThatBeginsOnIt_StartsTheGame()
    {
        using var game = MenuGame.Start(c => c.TutorialType = Tutorial_Type.SwipeToPlay);
        var starts = 0;
        PelvarObserver.OnGameStart.Add(() => starts++);
        var area = game.Find("Container_TutorialSwipeToPlay");
        var widget = area.Object.GetComponent<Container_TutorialSwipeToPlay>()!;
        // A tap has no drag in it, so it must not start the game here, unlike on the tap-anywhere
        // tutorial.
        game.Host.Tap(area.Center);
        Assert.Equal(0, starts);
        game.Drag(area.Center, area.Center + new Vector2(150, 0));
        Assert.Equal(1, starts);
        Assert.Equal(["Game"], game.StackNames);
        // The handler is called directly because the stack has already moved on to the game
        // screen. The count rises to 2, so the widget keeps no started flag of its own.
        widget.OnBeginDrag(new PointerEventData());
        Assert.Equal(2, starts);
    }

    /// <summary>
    /// Width divided by height decides: 540 by 960 is 0.5625 and gives 0.5, while 1080 by 1800 is
    /// 0.6 and gives 1. The switch therefore lies between those two shapes.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1242, 2688, 0.5f)]
    [InlineData(1080, 1800, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 1f)]
    public void CanvasScalerExtension_ScreenShape_PicksTheMatchWeight(int width, int height, float match)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var o = new SceneObject("Canvas");
        // Kept inactive until both components are on it, so that the extension finds the scaler
        // and the screen size already in place when activated.
        o.SetActive(false);
        var scaler = o.AddComponent<CanvasScaler>();
        o.AddComponent<CanvasScalerExtension>();
        o.SetActive(true);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void ScreenShapeWatcher_WindowTurnsWide_FollowsTheHeight()
    {
        using var game = MenuGame.Start();
        var scaler = game.Engine.FindObjectOfType<ScreenShapeWatcher>()!.GetComponent<CanvasScaler>()!;
        // Pins the starting weight, so the later 1 can only come from the resize.
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
        game.Engine.Screen.Width = 1280;
        game.Engine.Screen.Height = 720;
        game.Host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void ScreenName_BeforeFirstFrame_ShowsTheParentName()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var screen = new SceneObject("Screen_Shop");
        var child = new SceneObject("Title");
        // Parent and label are both set before the single step, as the name shown is the parent's
        // and not the child's own "Title".
        child.Transform.SetParent(screen.Transform);
        var label = child.AddComponent<TextLabel>();
        child.AddComponent<ScreenName>().ScrenNameText = label;
        engine.Step(1 / 60f);
        Assert.Equal("Screen_Shop", label.Text);
    }
}

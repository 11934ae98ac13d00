/*
 * Checks how pointer and touch input turns into fingers and their down, update, tap and up events.
 * UiFixture supplies an engine with a user interface; input is set first and takes effect when a
 * frame runs. Recorder listens to the four events and keeps their order, while other checks read
 * the list of fingers now on the screen. The mouse pointer appears as finger -1, and touch
 * contacts keep their own index.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Tests.UI;
using Blastyard.Engine.Touch;

namespace Blastyard.Engine.Tests.Touch;

public class TouchInputTests
{
    /// <summary>
    /// Events and Fingers grow together, so the same position in both lists describes one event.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public readonly List<TouchFinger> Fingers = new();

        public Recorder(TouchInput t)
        {
            t.OnFingerDown += f => Add("down", f);
            t.OnFingerUpdate += f => Add("update", f);
            t.OnFingerTap += f => Add("tap", f);
            t.OnFingerUp += f => Add("up", f);
        }

        private void Add(string what, TouchFinger f)
        {
            Events.Add($"{what}{f.Index}");
            Fingers.Add(f);
        }
    }

    [Theory]
    [InlineData(0, 0, true)] // press and release in consecutive frames
    [InlineData(6, 3, true)] // a small wobble still taps
    [InlineData(25, 3, false)] // moved too far: a drag
    [InlineData(0, 30, false)] // held half a second: a press, not a tap
    public void Finger_PressAndRelease_TapsOnlyWhenShortAndStill(float moveX, int heldFrames, bool taps)
    {
        using var f = new UiFixture();
        var rec = new Recorder(f.Engine.Touch);
        var start = new Vector2(300, 600);

        f.Press(start);
        // Spreads the movement evenly over the held frames: 6 pixels in 3 frames gives 2, 4 and 6.
        // With no held frames the loop is skipped and the release alone carries the position.
        for (var i = 0; i < heldFrames; i++) f.MoveTo(start + new Vector2(moveX * (i + 1) / heldFrames, 0));
        f.Release(start + new Vector2(moveX, 0));

        Assert.Equal(taps, rec.Events.Contains("tap-1"));
        Assert.Equal("down-1", rec.Events[0]);
        Assert.Equal("up-1", rec.Events[^1]);
        Assert.Equal(start, rec.Fingers[^1].StartScreenPosition);
    }

    [Fact]
    public void Finger_DownAndUpInOneFrame_RaisesAllFourInOrder()
    {
        using var f = new UiFixture();
        var rec = new Recorder(f.Engine.Touch);

        f.Engine.Input.MovePointer(new Vector2(10, 10));
        f.Engine.Input.PressPointer();
        // Press and release both arrive before a frame has run, so the press would be lost if only
        // the pointer's latest state were looked at.
        f.Engine.Input.ReleasePointer();
        f.Frame();
        f.Frame();

        Assert.Equal(["down-1", "update-1", "tap-1", "up-1"], rec.Events);
        Assert.Empty(f.Engine.Touch.Fingers);
    }

    [Fact]
    public void Finger_OverGuiElement_IsFlaggedAndAgesWithGameTime()
    {
        using var f = new UiFixture();
        UiFixture.Box(f.Root.SceneObject, "Button", 0, 0, 200, 100);
        var rec = new Recorder(f.Engine.Touch);

        f.Press(new Vector2(50, 50));
        f.MoveTo(new Vector2(300, 50)); // slides off the button
        var finger = f.Engine.Touch.Fingers.Single();

        // StartedOverGui keeps what was true at the press, while IsOverGui follows the finger.
        Assert.True(finger.StartedOverGui);
        Assert.False(finger.IsOverGui);
        // The age is 0 at the press, and one frame has passed since.
        Assert.Equal(1f / 60f, finger.Age, 4);
        Assert.True(rec.Fingers[0].StartedOverGui);

        f.Release(new Vector2(300, 50));
        f.Press(new Vector2(300, 500));
        Assert.False(f.Engine.Touch.Fingers.Single().IsOverGui);
    }

    [Fact]
    public void Tap_OnButtonThatClosesItsMenu_StillCountsAsOverGui()
    {
        using var f = new UiFixture();
        var menu = UiFixture.Box(f.Root.SceneObject, "Menu", 0, 0, 540, 960, image: false);
        // The listener switches off the very thing under the finger, in the middle of handling the
        // tap.
        UiFixture.ButtonAt(menu, "Button_StartGame", 100, 100).OnClick.AddListener(() => menu.SetActive(false));
        var taps = new List<bool>();
        f.Engine.Touch.OnFingerTap += finger => taps.Add(finger.IsOverGui);

        f.Tap(new Vector2(150, 125)); // the click hides the menu before the finger's tap is raised
        f.Tap(new Vector2(150, 125)); // now nothing is there

        Assert.False(menu.ActiveSelf);
        // The first tap must still report the button, or the game behind the menu would take the
        // same tap as its own. The second finds the menu gone.
        Assert.Equal([true, false], taps);
    }

    [Fact]
    public void Touches_SeveralContacts_EachIsAFingerWithItsIndex()
    {
        using var f = new UiFixture();
        var rec = new Recorder(f.Engine.Touch);

        // Each call gives the whole set of contacts; one that is missing from the next set has
        // been lifted.
        f.Engine.Input.SetTouches([new TouchPoint(0, new Vector2(10, 10))]);
        f.Frame();
        f.Engine.Input.SetTouches([new TouchPoint(0, new Vector2(12, 10)), new TouchPoint(1, new Vector2(200, 200))]);
        f.Frame();
        f.Engine.Input.SetTouches([new TouchPoint(1, new Vector2(260, 200))]);
        f.Frame();
        f.Engine.Input.SetTouches([]);
        f.Frame();

        // Frame by frame: finger 0 lands; it moves and finger 1 lands; finger 0 lifts and finger 1
        // moves; finger 1 lifts. A lifted finger gets one more update before its up. Finger 0
        // moved 2 pixels and taps, finger 1 moved 60 and doesn't.
        Assert.Equal(
            ["down0", "update0", "update0", "down1", "update1", "update0", "tap0", "up0", "update1", "update1", "up1"],
            rec.Events);
    }
}

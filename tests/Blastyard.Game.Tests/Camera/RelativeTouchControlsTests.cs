using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Cameras;

namespace Blastyard.Game.Tests.Camera;

public class RelativeTouchControlsTests
{
    [Theory]
    [InlineData(RunningPlatform.Desktop, -1, true)] // the mouse drags on the desktop…
    [InlineData(RunningPlatform.Desktop, 0, false)] // …and a touch does not
    [InlineData(RunningPlatform.Android, 0, true)]
    [InlineData(RunningPlatform.Android, -1, false)]
    [InlineData(RunningPlatform.IPhone, 0, true)]
    [InlineData(RunningPlatform.IPhone, 1, false)] // a second finger never starts a drag
    public void FingerDown_ByPlatformAndIndex_OnlyTheAcceptedFingerDrags(RunningPlatform platform, int index, bool drags)
    {
        using var rig = new DragRig(platform: platform);
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Step();
        if (index < 0)
        {
            rig.MouseDown(100, 500);
            rig.MouseTo(208, 500);
        }
        else
        {
            rig.Touches((index, 100, 500));
            rig.Touches((index, 208, 500));
        }

        // 108 of 1080 pixels at sensitivity 10 is one unit.
        Assert.Equal(drags ? 1f : 0f, rig.Target.Position.X, 4);
    }

    [Fact]
    public void FingerDown_OverGui_StartsNoDrag()
    {
        using var rig = new DragRig(screenWidth: 540, screenHeight: 960);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var button = new SceneObject("Button_BombType0");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(200, 100), new Vector2(0, 0));
        button.AddComponent<Image>();
        rig.Step();

        rig.MouseDown(50, 50);
        rig.MouseTo(300, 50);
        Assert.Equal(Vector3.Zero, rig.Target.Position);

        rig.MouseUp();
        rig.MouseDown(300, 500);
        rig.MouseTo(354, 500);
        Assert.Equal(1f, rig.Target.Position.X, 4);
    }

    [Fact]
    public void Drag_HalfTheScreenAtSensitivity10_AddsFiveToWhereTheTargetStood()
    {
        using var rig = new DragRig();
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Target.Position = new Vector3(1, 0, 0);
        rig.Step();

        rig.MouseDown(200, 900);
        rig.MouseTo(740, 900);

        Assert.Equal(6f, rig.Target.Position.X, 4);
    }

    [Theory]
    [InlineData(540, 5f)] // exactly at the edge (10 wide, half is 5): stays there, re-anchored
    [InlineData(1000, 5f)] // past the edge: held at it
    public void Drag_ToOrPastTheEdge_HeldThereAndTurningBackLeavesItAtOnce(float dragRight, float atEdge)
    {
        using var rig = new DragRig(boundsWidth: 10);
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Step();

        rig.MouseDown(0, 900);
        rig.MouseTo(dragRight, 900);
        Assert.Equal(atEdge, rig.Target.Position.X, 4);
        rig.MouseTo(dragRight, 900);
        Assert.Equal(atEdge, rig.Target.Position.X, 4);

        rig.MouseTo(dragRight - 108, 900);
        Assert.Equal(atEdge - 1f, rig.Target.Position.X, 4);
    }

    [Theory]
    [InlineData(ControlType.Horizontal, 1f, 0f)]
    [InlineData(ControlType.Vertical, 0f, 1f)]
    [InlineData(ControlType.Both, 1f, 1f)]
    public void Drag_Diagonally_OnlyTheControlledAxesFollow(ControlType type, float x, float y)
    {
        using var rig = new DragRig();
        rig.Controls.ControlType = type;
        rig.Target.Position = new Vector3(0, 0, 7);
        rig.Step();

        rig.MouseDown(100, 100);
        rig.MouseTo(208, 292); // a tenth of the width and of the height

        Assert.Equal(new Vector3(x, y, 7), rig.Target.Position);
    }

    [Theory]
    [InlineData(0f, 0f)] // speed 0: stays
    [InlineData(30f, 0.5f)] // dt × speed = 0.5: half the way each frame
    [InlineData(60f, 1f)] // dt × speed = 1: there in one step
    [InlineData(600f, 1f)] // more than 1 does not overshoot
    public void Speed_OneFrameOfEasing_CoversThatShareOfTheWay(float speed, float share)
    {
        using var rig = new DragRig();
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Controls.HorizontalSpeed = speed;
        rig.Step();

        rig.MouseDown(0, 900);
        rig.MouseTo(216, 900); // aim at x = 2

        Assert.Equal(2f * share, rig.Target.Position.X, 4);
    }

    [Fact]
    public void FixedUpdate_MovesOnlyInPhysicsStepsWithTheFixedStep()
    {
        using var rig = new DragRig();
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Controls.UpdateMethod = ControlUpdateMethod.FixedUpdate;
        rig.Controls.HorizontalSpeed = 25;
        rig.Engine.Time.FixedDeltaTime = 0.02f;
        rig.Engine.Step(0.02f);

        rig.Engine.Input.MovePointer(new Vector2(0, 900));
        rig.Engine.Input.PressPointer();
        rig.Engine.Step(0.01f); // finger down; half a physics step has built up
        rig.Engine.Input.MovePointer(new Vector2(216, 900)); // aim at x = 2
        rig.Engine.Step(0.005f); // no physics step in this frame: nothing moves
        Assert.Equal(0f, rig.Target.Position.X);

        rig.Engine.Step(0.005f); // one physics step: 0.02 × 25 of the way, not the frame's 0.005 × 25
        Assert.Equal(1f, rig.Target.Position.X, 4);
    }

    [Fact]
    public void LocalSpace_UnderAMovedAndTurnedParent_MovesInTheParentsCoordinates()
    {
        using var rig = new DragRig(boundsWidth: 10);
        var strip = new SceneObject("Camera Strip").Transform;
        strip.Position = new Vector3(100, 0, 50);
        strip.Rotation = EulerMath.FromEuler(0, 90, 0);
        rig.Target.SetParent(strip, worldPositionStays: false);
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Controls.ControlSpace = ControlSpace.Local;
        rig.Step();

        rig.MouseDown(0, 900);
        rig.MouseTo(324, 900); // 3 along the strip

        Assert.Equal(new Vector3(3, 0, 0), rig.Target.LocalPosition);
        // The strip's x axis is the world's −z after a quarter turn about y.
        Assert.Equal(100f, rig.Target.Position.X, 3);
        Assert.Equal(47f, rig.Target.Position.Z, 3);

        strip.Position = new Vector3(100, 0, 80);
        rig.MouseTo(432, 900);
        Assert.Equal(new Vector3(4, 0, 0), rig.Target.LocalPosition);
        Assert.Equal(76f, rig.Target.Position.Z, 3);
    }

    [Fact]
    public void LeftAltHeld_TheMouseNeitherDragsNorTaps_AndADragItCatchesEndsWithoutATap()
    {
        using var rig = new DragRig();
        rig.Controls.ControlType = ControlType.Horizontal;
        var taps = 0;
        rig.Engine.Touch.OnFingerTap += _ => taps++;
        rig.Step();

        rig.Engine.Input.PressKey(Key.LeftAlt);
        rig.MouseDown(0, 900);
        rig.MouseUp(); // a click
        rig.MouseDown(0, 900);
        rig.MouseTo(216, 900); // a drag
        rig.MouseUp();
        Assert.Equal((0, 0f), (taps, rig.Target.Position.X));

        rig.Engine.Input.ReleaseKey(Key.LeftAlt);
        rig.MouseDown(0, 900);
        rig.MouseTo(108, 900);
        Assert.Equal(1f, rig.Target.Position.X, 4);
        rig.Engine.Input.PressKey(Key.LeftAlt); // Alt mid-drag: the drag ends where it is
        rig.MouseTo(216, 900);
        rig.Engine.Input.ReleaseKey(Key.LeftAlt);
        rig.MouseTo(324, 900); // still held, but no new finger until the next press
        rig.MouseUp();
        Assert.Equal((0, 1f), (taps, rig.Target.Position.X));

        rig.MouseDown(0, 900);
        rig.MouseUp();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void SecondFinger_MovesAndLifts_TakesOverThePositionAndEndsTheDrag()
    {
        using var rig = new DragRig(platform: RunningPlatform.Android);
        rig.Controls.ControlType = ControlType.Horizontal;
        rig.Step();

        rig.Touches((0, 100, 900));
        rig.Touches((0, 100, 900), (1, 424, 900)); // finger 1's position is the last one reported
        Assert.Equal(3f, rig.Target.Position.X, 4);

        rig.Touches((0, 100, 900)); // finger 1 lifts: the drag is over, finger 0 is still down
        rig.Touches((0, 640, 900));
        Assert.Equal(3f, rig.Target.Position.X, 4);
    }
}

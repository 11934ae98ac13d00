/*
 * Drives the free-look camera with simulated mouse, wheel and keys, and compares its yaw, pitch
 * and position with worked-out values. Every test builds a FreeLook, presses buttons or keys on
 * its input, and calls Frame to move the pointer and step the engine once. Presses stay down
 * between frames until released. Looking takes 0.2 degrees per pixel, panning scales with frame
 * time, and moves along the view do not.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.Cameras;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Camera;

public class CameraMovementTests
{
    /// <summary>A fresh program with a free-look camera at the origin, started, the pointer resting mid-window.</summary>
    private sealed class FreeLook : IDisposable
    {
        /// <summary>
        /// The rotation is set before the first step, because the camera takes its starting yaw and
        /// pitch from the transform. The pointer is also placed beforehand, so that the jump to
        /// mid-window does not count as movement in a test's first frame.
        /// </summary>
        public FreeLook(Vector3? euler = null)
        {
            Host = GameTestHost.Create();
            Camera = new SceneObject("Main Camera").AddComponent<CameraMovement>();
            Camera.Transform.EulerAngles = euler ?? Vector3.Zero;
            Input.MovePointer(new Vector2(270, 480));
            Host.Step();
        }

        public GameTestHost Host { get; }

        public CameraMovement Camera { get; }

        public InputState Input => Host.Engine.Input;

        public Transform Transform => Camera.Transform;

        /// <summary>One frame with the pointer moved by (dx, dy) window pixels (y grows downwards) and the wheel turned.</summary>
        public void Frame(float dx, float dy, float wheel = 0, float dt = GameTestHost.FrameTime)
        {
            // Movement is added to the current position, so successive frames add up to one drag.
            Input.MovePointer(Input.PointerPosition + new Vector2(dx, dy));
            if (wheel != 0) Input.ScrollWheel(wheel);
            Host.Engine.Step(dt);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WithoutAlt_LeftDragAndRightAltChords_DoNothing()
    {
        using var f = new FreeLook(new Vector3(10, 20, 0));
        // A starting pose away from zero also reveals a camera that resets its rotation when it
        // should do nothing.
        var pose = (f.Transform.Position, f.Transform.Rotation);
        f.Input.PressPointer(PointerButton.Left);
        f.Input.PressKey(Key.RightAlt);

        f.Frame(40, -30);

        Assert.Equal(pose, (f.Transform.Position, f.Transform.Rotation));
    }

    [Theory]
    [InlineData(3f, 0f, 0f)] // a right click that wobbles less than the threshold looks nowhere
    [InlineData(0f, -4f, 0f)] // exactly on the threshold: still a click
    [InlineData(5f, 0f, -1f)] // past it: the whole frame's movement looks (5 px × 0.1 × 2 degrees)
    public void RightButtonWithoutAlt_LooksOnlyOnceDraggedPastTheThreshold(float dx, float dy, float yaw)
    {
        using var f = new FreeLook();
        f.Input.PressPointer(PointerButton.Right);
        // The press gets a frame of its own without movement, so the next frame's distance is
        // measured from where the button went down.
        f.Frame(0, 0);

        f.Frame(dx, dy);

        Assert.Equal(yaw, f.Camera.Yaw, 3);
        Assert.Equal(0f, f.Camera.Pitch, 3);
        Assert.Equal(Vector3.Zero, f.Transform.Position);
    }

    [Fact]
    public void RightDragWithoutAlt_LooksLikeTheAltChord_UntilTheButtonGoesUp()
    {
        using var f = new FreeLook();
        f.Input.PressPointer(PointerButton.Right);
        f.Frame(0, 0);
        f.Frame(50, 0);
        // 50 px × 0.2 = 10 degrees; yaw falls when the view turns right.
        Assert.Equal(-10f, f.Camera.Yaw, 3);
        f.Frame(0, -50);
        Assert.Equal(10f, f.Camera.Pitch, 3);
        // The sine of 10 degrees is about 0.174, so 0.17 confirms both the size and the upward
        // direction.
        Assert.True(f.Transform.Forward.Y > 0.17f, $"tilted up, forward {f.Transform.Forward}");

        // Let go and press again: the new press starts a new click, not a look.
        f.Input.ReleasePointer(PointerButton.Right);
        f.Frame(0, 0);
        f.Input.PressPointer(PointerButton.Right);
        f.Frame(0, 0);
        // About 2.8 px in all, under the threshold of 4, so yaw must stay at the -10 of the first
        // drag. A drag state kept from before the release would turn the view here.
        f.Frame(2, 2);
        Assert.Equal(-10f, f.Camera.Yaw, 3);
        Assert.Equal(Vector3.Zero, f.Transform.Position);
    }

    [Fact]
    public void MiddleDragAndWheelWithoutAlt_PanAndMoveAsTheAltChordsDo()
    {
        using var f = new FreeLook(new Vector3(0, 90, 0));
        // The axes are read before the frame, so the move is measured against the view the camera
        // had when it began.
        var (right, forward) = (f.Transform.Right, f.Transform.Forward);
        f.Input.PressPointer(PointerButton.Middle);

        f.Frame(20, 0, wheel: 1, dt: 1f / 60f);

        // 20 px give an axis of 2, times 1/60 s, times speed 3: 0.1 to the left. One wheel notch
        // adds 2 forward, whatever the frame time.
        Assert.Equal(-2f / 60f * 3f, Vector3.Dot(f.Transform.Position, right), 4);
        Assert.Equal(2f, Vector3.Dot(f.Transform.Position, forward), 4);
    }

    [Fact]
    public void Look_MouseRightAndUp_TurnsTheViewRightAndUp()
    {
        using var f = new FreeLook();
        var right = f.Transform.Right;
        f.Input.PressKey(Key.LeftAlt);
        f.Input.PressPointer(PointerButton.Left);

        f.Frame(50, 0); // 50 px × 0.1 × 2 = 10 degrees
        Assert.Equal(-10f, f.Camera.Yaw, 3);
        // The right axis was taken before the turn, so a positive share along it proves the
        // direction and not just the sign of yaw.
        Assert.True(Vector3.Dot(f.Transform.Forward, right) > 0.17f, $"turned right, forward {f.Transform.Forward}");

        f.Frame(0, -50);
        Assert.Equal(10f, f.Camera.Pitch, 3);
        Assert.True(f.Transform.Forward.Y > 0.17f, $"tilted up, forward {f.Transform.Forward}");
        Assert.Equal(Vector3.Zero, f.Transform.Position);
    }

    [Fact]
    public void Look_PastStraightUp_IsNeitherClampedNorWrapped()
    {
        using var f = new FreeLook();
        f.Input.PressKey(Key.LeftAlt);
        f.Input.PressPointer(PointerButton.Left);

        // Ten frames of 20 degrees reach 200, past both 90 and 180, where a clamp or a wrap to
        // -160 would show.
        for (var i = 0; i < 10; i++) f.Frame(-100, -100); // 20 degrees a frame on each axis

        Assert.Equal(200f, f.Camera.Pitch, 2);
        Assert.Equal(200f, f.Camera.Yaw, 2);
    }

    [Fact]
    public void Start_AtPitch350Yaw30_GoesOnFromThereWithoutAJump()
    {
        // A pitch of 350 is the same view as -10, but the camera must keep the number as given, or
        // later sums would start elsewhere.
        using var f = new FreeLook(new Vector3(350, 30, 0));
        var before = f.Transform.Rotation;
        Assert.Equal(350f, f.Camera.Pitch, 2);
        Assert.Equal(30f, f.Camera.Yaw, 2);
        f.Input.PressKey(Key.LeftAlt);
        f.Input.PressPointer(PointerButton.Left);

        f.Frame(1, 0);

        Assert.Equal(29.8f, f.Camera.Yaw, 3);
        Assert.Equal(350f, f.Camera.Pitch, 3);
        // The angle between two rotations is twice the arccosine of their dot product. The
        // absolute value is needed because q and -q are the same rotation, and the minimum keeps
        // rounding from pushing the value above 1, where Acos gives NaN. One pixel should turn the
        // view about 0.2 degrees.
        var turned = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(before, f.Transform.Rotation)))) * 180 / MathF.PI;
        Assert.InRange(turned, 0.1f, 0.3f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Pan_MouseRightAndDown_MovesTheCameraLeftAndUpByFrameTime(float dt)
    {
        using var f = new FreeLook(new Vector3(0, 90, 0));
        var right = f.Transform.Right;
        var up = f.Transform.Up;
        f.Input.PressKey(Key.LeftAlt);
        f.Input.PressPointer(PointerButton.Middle);

        f.Frame(20, 10, dt: dt);

        // Raw axes 2 and −1, times dt, times the drag speed 3; the scene follows the mouse.
        Assert.Equal(-2f * dt * 3f, Vector3.Dot(f.Transform.Position, right), 4);
        Assert.Equal(1f * dt * 3f, Vector3.Dot(f.Transform.Position, up), 4);
        // Panning stays in the plane of the view, so nothing may be gained along forward.
        Assert.Equal(0f, Vector3.Dot(f.Transform.Position, f.Transform.Forward), 4);
    }

    /// <summary>
    /// Each wheel unit adds 2, so the last row is 0.7 + 1.5 × 2 = 3.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 0f, 0f)] // right button, vertical movement: no move
    [InlineData(50f, 0f, 0f, 0.7f)] // right button, 5 units of Mouse X × 2 × 0.07
    [InlineData(-50f, 0f, 0f, -0.7f)]
    [InlineData(50f, 0f, 1.5f, 3.7f)] // the drag-move and the wheel add up in one frame
    public void RightButtonAndWheel_MoveAlongForward_PerFrameAndSummed(float dx, float dy, float wheel, float forward)
    {
        // Tilted and turned, the view lies along no world axis, so a move along plain Z would
        // fail.
        using var f = new FreeLook(new Vector3(20, 45, 0));
        var axis = f.Transform.Forward;
        f.Input.PressKey(Key.LeftAlt);
        f.Input.PressPointer(PointerButton.Right);

        f.Frame(dx, dy, wheel, dt: 1f / 20f); // frame time does not scale either move

        Assert.Equal(forward, Vector3.Dot(f.Transform.Position, axis), 4);
        // The length equals the share along forward only if there is no sideways movement at all.
        Assert.Equal(MathF.Abs(forward), f.Transform.Position.Length(), 4);
    }

    [Fact]
    public void Wheel_WithAltAndNoButton_MovesForward()
    {
        using var f = new FreeLook();
        f.Input.PressKey(Key.LeftAlt);

        f.Frame(0, 0, wheel: -1);

        // A turn of -1 backs away by 2 units: an unrotated camera looks along -Z, so it ends at
        // +2.
        Assert.Equal(new Vector3(0, 0, 2), f.Transform.Position);
    }
}

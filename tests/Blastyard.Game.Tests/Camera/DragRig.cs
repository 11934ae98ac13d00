using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Cameras;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Camera;

/// <summary>
/// A fresh program with a target object dragged by <see cref="RelativeTouchControls"/> inside a switched-off box
/// (the bounds visual) of a given width and height, and the pointer and touches to drag it with.
/// </summary>
internal sealed class DragRig : IDisposable
{
    public DragRig(float boundsWidth = 100, float boundsHeight = 100, RunningPlatform platform = RunningPlatform.Desktop,
        int screenWidth = 1080, int screenHeight = 1920)
    {
        Host = GameTestHost.Create(platform: platform);
        Engine.Screen.Width = screenWidth;
        Engine.Screen.Height = screenHeight;
        Target = new SceneObject("Camera Rig").Transform;
        var box = new SceneObject("Strip");
        box.Transform.LocalScale = new Vector3(boundsWidth, boundsHeight, 1);
        Bounds = box.AddComponent<MeshRenderer>();
        Bounds.Mesh = Primitives.Cube;
        Bounds.Enabled = false;
        Controls = new SceneObject("Controls").AddComponent<RelativeTouchControls>();
        Controls.TargetTransform = Target;
        Controls.HorizontalBoundsVisual = Bounds;
        Controls.VerticalBoundsVisual = Bounds;
        Controls.ControlType = ControlType.Both;
        Controls.HorizontalSensitivity = 10;
        Controls.VerticalSensitivity = 10;
        // Fast enough to land on the aim in one frame, so a test reads the aim from the position.
        Controls.HorizontalSpeed = 1000;
        Controls.VerticalSpeed = 1000;
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Transform Target { get; }

    public MeshRenderer Bounds { get; }

    public RelativeTouchControls Controls { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void MouseDown(float x, float y)
    {
        Engine.Input.MovePointer(new Vector2(x, y));
        Engine.Input.PressPointer(PointerButton.Left);
        Step();
    }

    public void MouseTo(float x, float y)
    {
        Engine.Input.MovePointer(new Vector2(x, y));
        Step();
    }

    public void MouseUp()
    {
        Engine.Input.ReleasePointer(PointerButton.Left);
        Step();
    }

    /// <summary>The touches on the screen this frame and on (id, x, y); none lifts them all.</summary>
    public void Touches(params (int Id, float X, float Y)[] touches)
    {
        Engine.Input.SetTouches(touches.Select(t => new TouchPoint(t.Id, new Vector2(t.X, t.Y))));
        Step();
    }

    public void Dispose() => Host.Dispose();
}

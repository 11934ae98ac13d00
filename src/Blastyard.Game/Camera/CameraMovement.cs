using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

// Not "Blastyard.Game.Camera": a namespace of that name would hide the engine's Camera type from all game code.
namespace Blastyard.Game.Cameras;

/// <summary>
/// A desktop fly camera for looking round a level. Without Alt: a right-button drag looks (once it has gone past
/// <see cref="LookDragThreshold"/>, so a right click does nothing), a middle-button drag pans and the wheel moves
/// forward and back. With left Alt held: the left button looks, the middle button pans, the right button (dragged
/// sideways) and the wheel move forward and back. Neither angle is clamped or wrapped. Without a mouse it never acts.
/// </summary>
/// <remarks>
/// Alt alone is not enough on the desktop: most window managers take Alt + drag for moving the window, so the
/// plain buttons have to work too.
/// </remarks>
public sealed class CameraMovement : Component
{
    /// <summary>The key that hands the left button to this camera; while it is held the mouse finger neither taps nor drags.</summary>
    public const Key FreeLookKey = Key.LeftAlt;

    /// <summary>How far (window pixels) the right button has to travel from where it went down before it looks.</summary>
    public const float LookDragThreshold = 4f;

    public float lookSpeedH = 2f;
    public float lookSpeedV = 2f;
    public float zoomSpeed = 2f;
    public float dragSpeed = 3f;

    private float yaw;
    private float pitch;

    private Vector2 _rightDownAt;
    private bool _rightDragLooks;

    /// <summary>Current rotation about the vertical axis, degrees.</summary>
    public float Yaw => yaw;

    /// <summary>Current rotation about the horizontal axis, degrees.</summary>
    public float Pitch => pitch;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = e.X;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        TrackRightDrag(input);
        var alt = input.IsKeyHeld(FreeLookKey);

        if (alt ? input.IsHeld(PointerButton.Left) : _rightDragLooks) Look(input);

        if (input.IsHeld(PointerButton.Middle))
        {
            var dt = Engine.Time.DeltaTime;
            Translate(new Vector3(-input.GetAxisRaw("Mouse X") * dt * dragSpeed, -input.GetAxisRaw("Mouse Y") * dt * dragSpeed, 0f));
        }

        if (alt && input.IsHeld(PointerButton.Right))
            Transform.Position += Transform.Forward * (input.GetAxisRaw("Mouse X") * zoomSpeed * 0.07f);

        Transform.Position += Transform.Forward * (input.GetAxis("Mouse ScrollWheel") * zoomSpeed);
    }

    /// <summary>A right-button drag looks from the moment it leaves the small circle round where it went down.</summary>
    private void TrackRightDrag(InputState input)
    {
        var at = input.PointerPosition;
        if (input.WasPressed(PointerButton.Right))
        {
            _rightDownAt = at;
            _rightDragLooks = false;
        }
        if (!input.IsHeld(PointerButton.Right)) _rightDragLooks = false;
        else if (!_rightDragLooks && Vector2.Distance(at, _rightDownAt) > LookDragThreshold) _rightDragLooks = true;
    }

    private void Look(InputState input)
    {
        // Here a positive yaw turns left and a positive pitch looks up, so the signs that make the view follow
        // the mouse (right looks right, up looks up) are the other way round from a left-handed engine's.
        yaw -= lookSpeedH * input.GetAxis("Mouse X");
        pitch += lookSpeedV * input.GetAxis("Mouse Y");
        Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
    }

    /// <summary>Moves the object along its own axes.</summary>
    private void Translate(Vector3 local) => Transform.Position += Vector3.Transform(local, Transform.Rotation);
}

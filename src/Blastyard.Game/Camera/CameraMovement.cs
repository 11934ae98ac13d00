using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

// Not "Blastyard.Game.Camera": a namespace of that name would hide the engine's Camera type from all game code.
namespace Blastyard.Game.Cameras;

/// <summary>
/// A desktop fly camera for looking round a level while left Alt is held: the left button looks, the middle button
/// pans, the right button (dragged sideways) and the wheel move forward and back. Neither angle is clamped or
/// wrapped. Without a keyboard it never acts.
/// </summary>
public sealed class CameraMovement : Component
{
    /// <summary>The key that hands the mouse to this camera; while it is held the mouse finger neither taps nor drags.</summary>
    public const Key FreeLookKey = Key.LeftAlt;

    public float lookSpeedH = 2f;
    public float lookSpeedV = 2f;
    public float zoomSpeed = 2f;
    public float dragSpeed = 3f;

    private float yaw;
    private float pitch;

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
        if (!input.IsKeyHeld(FreeLookKey)) return;

        if (input.IsHeld(PointerButton.Left))
        {
            // Here a positive yaw turns left and a positive pitch looks up, so the signs that make the view follow
            // the mouse (right looks right, up looks up) are the other way round from a left-handed engine's.
            yaw -= lookSpeedH * input.GetAxis("Mouse X");
            pitch += lookSpeedV * input.GetAxis("Mouse Y");
            Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        }

        var dt = Engine.Time.DeltaTime;
        if (input.IsHeld(PointerButton.Middle))
            Translate(new Vector3(-input.GetAxisRaw("Mouse X") * dt * dragSpeed, -input.GetAxisRaw("Mouse Y") * dt * dragSpeed, 0f));

        if (input.IsHeld(PointerButton.Right))
            Transform.Position += Transform.Forward * (input.GetAxisRaw("Mouse X") * zoomSpeed * 0.07f);

        Transform.Position += Transform.Forward * (input.GetAxis("Mouse ScrollWheel") * zoomSpeed);
    }

    /// <summary>Moves the object along its own axes.</summary>
    private void Translate(Vector3 local) => Transform.Position += Vector3.Transform(local, Transform.Rotation);
}

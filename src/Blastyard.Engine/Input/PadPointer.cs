using System.Numerics;

namespace Blastyard.Engine.Input;

/// <summary>
/// Lets the gamepad drive the pointer, so everything that answers the mouse answers the pad: the left stick moves an
/// aiming cursor, A is the left button at it. Real mouse movement takes the pointer back. Runs in the input phase,
/// before the UI and the touch layer read the pointer.
/// </summary>
public sealed class PadPointer
{
    /// <summary>Stick travel under this is the stick resting, not the player pushing it.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Cursor speed at full tilt, in window heights a second.</summary>
    public const float FullTiltSpeed = 0.9f;

    /// <summary>True while the pad, not the mouse, moved the pointer last: the host draws the cursor then.</summary>
    public bool IsCursorShown { get; private set; }

    /// <summary>The pad moved the pointer; the host draws the cursor from now until the mouse moves.</summary>
    public void Show() => IsCursorShown = true;

    /// <summary>The mouse moved: the pointer is the mouse's again.</summary>
    public void Hide() => IsCursorShown = false;

    /// <summary>How far the cursor goes in a frame of <paramref name="dt"/> seconds for a stick position, in pixels.</summary>
    public static Vector2 Travel(Vector2 stick, float dt, float windowHeight)
    {
        var tilt = stick.Length();
        if (tilt <= DeadZone) return Vector2.Zero;
        // Past the dead zone the speed grows with the square of the tilt: fine aiming near the middle, quick at the edge.
        var eased = MathF.Pow((MathF.Min(tilt, 1f) - DeadZone) / (1f - DeadZone), 2f);
        return stick / tilt * eased * FullTiltSpeed * windowHeight * dt;
    }

    /// <summary>Moves the pointer by the stick and presses or lets go of the left button with A.</summary>
    public void Apply(InputState input, float dt, int windowWidth, int windowHeight)
    {
        var pad = input.Pad;
        if (!pad.IsConnected && !IsCursorShown) return;
        var travel = Travel(pad.Stick, dt, windowHeight);
        if (travel != Vector2.Zero)
        {
            var p = input.PointerPosition + travel;
            input.MovePointer(new Vector2(Math.Clamp(p.X, 0f, windowWidth - 1f), Math.Clamp(p.Y, 0f, windowHeight - 1f)));
        }
        if (pad.WasUsed) IsCursorShown = true;
        if (pad.WasPressed(GamepadButton.A)) input.PressPointer(PointerButton.Left);
        if (pad.WasReleased(GamepadButton.A)) input.ReleasePointer(PointerButton.Left);
    }
}

using System.Numerics;
using Blastyard.Engine.Input;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Blastyard.Desktop.Input;

/// <summary>
/// Reads the first gamepad through the window library each frame (its standard mapping: A, B, X and Y on the right
/// face, the shoulders, Start and Back, the D-pad, the left stick and the right trigger). A pad plugged in or out
/// while the game runs is picked up or let go in that frame.
/// </summary>
internal sealed class RaylibGamepad
{
    private const int First = 0;

    private static readonly (Engine.Input.GamepadButton Button, RaylibButton Raylib)[] Buttons =
    [
        (Engine.Input.GamepadButton.A, RaylibButton.RightFaceDown), (Engine.Input.GamepadButton.B, RaylibButton.RightFaceRight),
        (Engine.Input.GamepadButton.X, RaylibButton.RightFaceLeft), (Engine.Input.GamepadButton.Y, RaylibButton.RightFaceUp),
        (Engine.Input.GamepadButton.LeftShoulder, RaylibButton.LeftTrigger1), (Engine.Input.GamepadButton.RightShoulder, RaylibButton.RightTrigger1),
        (Engine.Input.GamepadButton.Start, RaylibButton.MiddleRight), (Engine.Input.GamepadButton.Back, RaylibButton.MiddleLeft),
        (Engine.Input.GamepadButton.DPadUp, RaylibButton.LeftFaceUp), (Engine.Input.GamepadButton.DPadDown, RaylibButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DPadLeft, RaylibButton.LeftFaceLeft), (Engine.Input.GamepadButton.DPadRight, RaylibButton.LeftFaceRight),
    ];

    private bool _seen;

    /// <summary>Copies the real pad into the engine's; leaves a scripted pad alone while no real one has been seen.</summary>
    public void Feed(Gamepad pad)
    {
        var available = Raylib.IsGamepadAvailable(First);
        if (!available)
        {
            if (_seen) pad.SetConnected(false);
            _seen = false;
            return;
        }
        _seen = true;
        pad.SetConnected(true);
        foreach (var (button, raylib) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(First, raylib)) pad.Press(button);
            else pad.Release(button);
        }
        pad.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(First, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(First, GamepadAxis.LeftY)));
        // The library's triggers rest at −1 and reach 1 pulled home.
        pad.SetRightTrigger((Raylib.GetGamepadAxisMovement(First, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}

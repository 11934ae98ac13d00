namespace Blastyard.Engine.Input;

/// <summary>The gamepad's buttons the game reads, by their place on a common pad. The names are the ones input scripts use.</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

using System.Numerics;

namespace Blastyard.Engine.Input;

/// <summary>
/// The first gamepad as the host reports it for the current frame: plugged in or not, its buttons, its left stick
/// (x right, y down, −1 to 1) and its right trigger (0 to 1). Unplugging lets go of everything.
/// </summary>
public sealed class Gamepad
{
    private readonly HashSet<GamepadButton> _held = new();
    private readonly HashSet<GamepadButton> _pressed = new();
    private readonly HashSet<GamepadButton> _released = new();
    private float _lastTrigger;

    public bool IsConnected { get; private set; }

    /// <summary>The left stick; x grows to the right, y downwards as window pixels do.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The right trigger, 0 at rest to 1 fully down.</summary>
    public float RightTrigger { get; private set; }

    /// <summary>How far down the trigger goes before it counts as pulled.</summary>
    public const float TriggerPull = 0.6f;

    /// <summary>The right trigger was pulled past <see cref="TriggerPull"/> in this frame.</summary>
    public bool WasTriggerPulled => RightTrigger >= TriggerPull && _lastTrigger < TriggerPull;

    /// <summary>Anything on the pad was pressed, moved or pulled this frame.</summary>
    public bool WasUsed { get; private set; }

    public bool IsHeld(GamepadButton b) => _held.Contains(b);

    public bool WasPressed(GamepadButton b) => _pressed.Contains(b);

    public bool WasReleased(GamepadButton b) => _released.Contains(b);

    public void SetConnected(bool connected)
    {
        if (connected == IsConnected) return;
        IsConnected = connected;
        if (connected) return;
        foreach (var b in _held.ToArray()) Release(b);
        Stick = Vector2.Zero;
        RightTrigger = 0f;
    }

    public void Press(GamepadButton b)
    {
        if (!IsConnected || !_held.Add(b)) return;
        _pressed.Add(b);
        WasUsed = true;
    }

    public void Release(GamepadButton b)
    {
        if (_held.Remove(b)) _released.Add(b);
    }

    public void SetStick(Vector2 stick)
    {
        if (!IsConnected) return;
        Stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (Stick.Length() > PadPointer.DeadZone) WasUsed = true;
    }

    public void SetRightTrigger(float value)
    {
        if (!IsConnected) return;
        RightTrigger = Math.Clamp(value, 0f, 1f);
        if (RightTrigger >= TriggerPull) WasUsed = true;
    }

    /// <summary>Starts a new frame: this frame's presses and releases are cleared; what is held stays.</summary>
    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _lastTrigger = RightTrigger;
        WasUsed = false;
    }
}

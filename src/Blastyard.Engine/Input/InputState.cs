using System.Numerics;

namespace Blastyard.Engine.Input;

/// <summary>
/// Pointer, keyboard and touch input for the current frame, filled by the host before the frame runs.
/// Positions are window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly bool[] _released = new bool[3];
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysReleased = new();
    private readonly List<TouchPoint> _touches = new();

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The first gamepad, as the host reports it.</summary>
    public Gamepad Pad { get; } = new();

    /// <summary>The gamepad's hold on the pointer: its cursor and its A button.</summary>
    public PadPointer PadPointer { get; } = new();

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>Touch contacts this frame (empty on the desktop, where the mouse is the pointer).</summary>
    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>Axis units per pixel of mouse travel on the "Mouse X" and "Mouse Y" axes.</summary>
    public float MouseAxisScale { get; set; } = DefaultMouseAxisScale;

    /// <summary>Axis units per wheel notch on the "Mouse ScrollWheel" axis.</summary>
    public float ScrollAxisScale { get; set; } = 1f;

    public const float DefaultMouseAxisScale = 0.1f;

    /// <summary>
    /// This frame's value of a named axis: "Mouse X" (right positive), "Mouse Y" (up positive) and
    /// "Mouse ScrollWheel" (away from the player positive), from the mouse's movement this frame. Mouse axes are not
    /// smoothed, so this is the same as <see cref="GetAxisRaw"/>.
    /// </summary>
    public float GetAxis(string axisName) => GetAxisRaw(axisName);

    /// <summary>This frame's unsmoothed value of a named axis; an unknown name throws, naming the axes there are.</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Mouse X" => PointerDelta.X * MouseAxisScale,
        // Window pixels grow downwards; the axis grows upwards.
        "Mouse Y" => -PointerDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => Wheel * ScrollAxisScale,
        _ => throw new ArgumentException($"Input axis \"{axisName}\" is not set up (the axes are \"Mouse X\", \"Mouse Y\" and \"Mouse ScrollWheel\").", nameof(axisName)),
    };

    public bool IsHeld(PointerButton b) => _held[(int)b];

    /// <summary>The button went down in this frame.</summary>
    public bool WasPressed(PointerButton b) => _pressed[(int)b];

    /// <summary>The button went up in this frame.</summary>
    public bool WasReleased(PointerButton b) => _released[(int)b];

    public bool IsKeyHeld(Key k) => _keysHeld.Contains(k);

    public bool WasKeyPressed(Key k) => _keysPressed.Contains(k);

    public bool WasKeyReleased(Key k) => _keysReleased.Contains(k);

    /// <summary>Alt, Control or Super is held: keys pressed now are part of a chord, not plain keys.</summary>
    public bool IsChordModifierHeld =>
        _keysHeld.Contains(Key.LeftAlt) || _keysHeld.Contains(Key.RightAlt) || _keysHeld.Contains(Key.LeftControl)
        || _keysHeld.Contains(Key.RightControl) || _keysHeld.Contains(Key.LeftSuper) || _keysHeld.Contains(Key.RightSuper);

    /// <summary>The key went down in this frame with no Alt, Control or Super held (Shift does not make a chord).</summary>
    public bool WasPlainKeyPressed(Key k) => _keysPressed.Contains(k) && !IsChordModifierHeld;

    /// <summary>Starts a new frame: this-frame edges are cleared, held state stays.</summary>
    /// <summary>Files dropped onto the window this frame (full paths, in the order they came).</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    private readonly List<string> _dropped = new();

    /// <summary>Files dropped onto the window since the last frame.</summary>
    public void DropFiles(IEnumerable<string> paths) => _dropped.AddRange(paths);

    public void BeginFrame()
    {
        _dropped.Clear();
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysPressed.Clear();
        _keysReleased.Clear();
        PointerDelta = Vector2.Zero;
        Wheel = 0;
        Pad.BeginFrame();
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void PressPointer(PointerButton b = PointerButton.Left)
    {
        if (_held[(int)b]) return;
        _held[(int)b] = true;
        _pressed[(int)b] = true;
    }

    public void ReleasePointer(PointerButton b = PointerButton.Left)
    {
        if (!_held[(int)b]) return;
        _held[(int)b] = false;
        _released[(int)b] = true;
    }

    public void ScrollWheel(float notches) => Wheel += notches;

    public void PressKey(Key k)
    {
        if (_keysHeld.Add(k)) _keysPressed.Add(k);
    }

    public void ReleaseKey(Key k)
    {
        if (_keysHeld.Remove(k)) _keysReleased.Add(k);
    }

    public void SetTouches(IEnumerable<TouchPoint> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }
}

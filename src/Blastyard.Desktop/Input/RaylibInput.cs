using System.Numerics;
using Blastyard.Desktop.Input;
using Blastyard.Engine.Input;
using Raylib_cs;

namespace Blastyard.Desktop.Input;

/// <summary>
/// Copies the real mouse, keyboard and gamepad into the engine's input each frame. The buttons come from the platform's own
/// events where it has a reader for them (no click is lost), from the window library's state elsewhere.
/// </summary>
internal sealed class RaylibInput(INativeMouseButtons? nativeButtons = null)
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    private static readonly (PointerButton Button, MouseButton Raylib)[] Buttons =
        [(PointerButton.Left, MouseButton.Left), (PointerButton.Right, MouseButton.Right), (PointerButton.Middle, MouseButton.Middle)];

    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly MouseButtonQueue _buttons = new();
    private readonly RaylibGamepad _pad = new();
    private Vector2 _lastMouse;
    private bool _first = true;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
        };
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    /// <summary>Feeds this frame's keys, and the mouse unless a script owns the pointer this frame.</summary>
    public void Feed(InputState input, bool pointer)
    {
        if (pointer) FeedPointer(input);
        else if (nativeButtons != null)
        {
            // The script owns the pointer: what the real mouse did meanwhile is not kept for later.
            nativeButtons.Collect(_buttons);
            _buttons.Clear();
        }
        FeedKeys(input);
        _pad.Feed(input.Pad);
        FeedDroppedFiles(input);
    }

    private static unsafe void FeedDroppedFiles(InputState input)
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (var i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
            input.DropFiles(paths);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    private void FeedPointer(InputState input)
    {
        // While the pad's cursor is the pointer, the mouse takes it back only by moving.
        var mouse = Raylib.GetMousePosition();
        if (_first || mouse != _lastMouse || !input.PadPointer.IsCursorShown)
        {
            if (!_first && mouse != _lastMouse) input.PadPointer.Hide();
            input.MovePointer(mouse);
        }
        _lastMouse = mouse;
        if (_first)
        {
            // The first reading is the whole cursor position, not a movement.
            input.BeginFrame();
            _first = false;
        }
        if (nativeButtons != null)
        {
            nativeButtons.Collect(_buttons);
            _buttons.FeedFrame(input);
        }
        else
            foreach (var (button, rl) in Buttons)
            {
                if (Raylib.IsMouseButtonPressed(rl)) input.PressPointer(button);
                if (Raylib.IsMouseButtonReleased(rl)) input.ReleasePointer(button);
            }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.Y != 0) input.ScrollWheel(wheel.Y);
    }

    private void FeedKeys(InputState input)
    {
        // The key queue keeps a tap that went down and up between two frames; the held state alone would lose it.
        _pressedThisFrame.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(k, out var key))
            {
                input.PressKey(key);
                _pressedThisFrame.Add(key);
            }
        foreach (var (key, rl) in KeyMap)
        {
            var down = Raylib.IsKeyDown(rl);
            if (down && !_pressedThisFrame.Contains(key)) input.PressKey(key);
            else if (!down && input.IsKeyHeld(key)) input.ReleaseKey(key);
        }
    }

    public static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}

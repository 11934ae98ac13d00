using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

namespace Blastyard.Engine.Touch;

/// <summary>
/// Tracks fingers from the mouse and touch points and raises finger events, right after the UI has had the
/// pointer. In a frame a finger raises, in this order: down (first frame), update (every frame it exists, the
/// last one included), tap (when it lifts after a short press that barely moved), up (the frame it lifts).
/// A press and release inside one frame raises all four.
/// </summary>
public sealed class TouchInput
{
    private readonly GameEngine _engine;
    private readonly List<TouchFinger> _fingers = new();
    private readonly List<TouchFinger> _snapshot = new();
    private readonly HashSet<int> _seen = new();

    internal TouchInput(GameEngine engine) => _engine = engine;

    /// <summary>A finger went down.</summary>
    public event Action<TouchFinger>? OnFingerDown;

    /// <summary>A finger lifted.</summary>
    public event Action<TouchFinger>? OnFingerUp;

    /// <summary>A finger lifted after a short press that barely moved.</summary>
    public event Action<TouchFinger>? OnFingerTap;

    /// <summary>Every frame, for every finger on the screen (and once more in the frame it lifts).</summary>
    public event Action<TouchFinger>? OnFingerUpdate;

    /// <summary>A press longer than this (seconds) is no tap.</summary>
    public float TapTime { get; set; } = 0.25f;

    /// <summary>Tap movement limit in window pixels at a 540-pixel-wide window; it grows with larger windows.</summary>
    public float BaseTapDistance { get; set; } = 10f;

    /// <summary>How far (window pixels) a finger may move and still tap.</summary>
    public float TapDistance => BaseTapDistance * MathF.Max(1f, MathF.Min(_engine.Screen.Width, _engine.Screen.Height) / 540f);

    /// <summary>When false, the mouse makes no finger (a device with a touch screen only).</summary>
    public bool UseMouse { get; set; } = true;

    /// <summary>
    /// While this key is held the mouse makes no finger, and a mouse finger that is down lifts without a tap: the
    /// mouse belongs to whatever the key stands for then (the desktop's free-look camera). <see cref="Key.None"/>: never.
    /// </summary>
    public Key MouseHoldKey { get; set; } = Key.None;

    /// <summary>The fingers on the screen now (and those lifting this frame).</summary>
    public IReadOnlyList<TouchFinger> Fingers => _fingers;

    internal void Update()
    {
        var dt = _engine.Time.DeltaTime;
        var input = _engine.Input;

        // Fingers left over from the last frame age and lose their one-frame flags.
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (f.Up)
            {
                _fingers.RemoveAt(i);
                continue;
            }
            f.Down = false;
            f.LastScreenPosition = f.ScreenPosition;
            f.Age += dt;
        }

        if (UseMouse) UpdateMouse(input);
        UpdateTouches(input);

        _snapshot.Clear();
        _snapshot.AddRange(_fingers);
        foreach (var f in _snapshot)
        {
            if (f.Down) Raise(OnFingerDown, f);
            Raise(OnFingerUpdate, f);
            if (f.Tapped) Raise(OnFingerTap, f);
            if (f.Up) Raise(OnFingerUp, f);
        }
    }

    private void UpdateMouse(InputState input)
    {
        var pos = input.PointerPosition;
        var mouse = Find(-1);
        var pressed = input.WasPressed(PointerButton.Left);
        var released = input.WasReleased(PointerButton.Left);
        var held = input.IsHeld(PointerButton.Left);

        if (MouseHoldKey != Key.None && input.IsKeyHeld(MouseHoldKey))
        {
            if (mouse != null)
            {
                Move(mouse, pos);
                Lift(mouse);
                mouse.Tapped = false;
            }
            return;
        }

        if (mouse != null)
        {
            Move(mouse, pos);
            if (released || !held) Lift(mouse);
            // Released and pressed again inside one frame: the old finger lifts, a new one goes down.
            if (pressed && held && mouse.Up) _fingers.Add(NewFinger(-1, pos));
        }
        else if (pressed)
        {
            var f = NewFinger(-1, pos);
            _fingers.Add(f);
            if (!held) Lift(f);
        }
    }

    private void UpdateTouches(InputState input)
    {
        _seen.Clear();
        foreach (var t in input.Touches)
        {
            if (t.Id < 0) continue;
            _seen.Add(t.Id);
            var f = Find(t.Id);
            if (f == null) _fingers.Add(NewFinger(t.Id, t.Position));
            else Move(f, t.Position);
        }
        foreach (var f in _fingers)
            if (f.Index >= 0 && !f.Up && !_seen.Contains(f.Index)) Lift(f);
    }

    private TouchFinger NewFinger(int index, Vector2 pos) => new(index, pos, OverGui(index, pos));

    private void Move(TouchFinger f, Vector2 pos)
    {
        if (f.Up) return;
        f.ScreenPosition = pos;
        f.IsOverGui = OverGui(f.Index, pos);
    }

    // The mouse drives the UI too: judge it by the UI it pressed, not by what its own click opened or closed.
    private bool OverGui(int index, Vector2 pos) => index < 0 ? _engine.UI.WasOverGuiBeforeEvents(pos) : _engine.UI.IsPointerOverGui(pos);

    private void Lift(TouchFinger f)
    {
        if (f.Up) return;
        f.Up = true;
        f.IsSet = false;
        f.Tapped = f.Age < TapTime && f.SwipeDistance < TapDistance;
    }

    private TouchFinger? Find(int index)
    {
        foreach (var f in _fingers)
            if (f.Index == index && !f.Up) return f;
        return null;
    }

    private void Raise(Action<TouchFinger>? handlers, TouchFinger f)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<TouchFinger>)d)(f);
            }
            catch (Exception e)
            {
                if (d.Target is Component c) _engine.ReportCallInException(c, "finger event", e);
                else
                {
                    _engine.CallInExceptions.Add(e);
                    _engine.Log.Error($"{e.GetType().Name} in a finger handler: {e.Message}\n{e.StackTrace}");
                }
            }
        }
    }
}

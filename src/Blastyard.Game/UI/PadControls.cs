using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Hud;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI;

/// <summary>
/// The gamepad's buttons, done as the mouse and keys do them: B closes the top screen, Start opens the settings, or
/// over a level being played the pause panel (and closes them again), X or the right trigger presses the detonate control, the shoulders pick the bomb type to
/// the left or right, and the D-pad moves the pad's cursor to the next control in its direction, so a menu is walked
/// control by control and A presses the one the cursor is on. The stick and A themselves drive the pointer (the
/// engine's pad pointer), so aiming and placing are the mouse's.
/// </summary>
public sealed class PadControls : Component
{
    private static readonly (GamepadButton Button, Vector2 Direction)[] DPad =
    [
        (GamepadButton.DPadUp, -Vector2.UnitY), (GamepadButton.DPadDown, Vector2.UnitY),
        (GamepadButton.DPadLeft, -Vector2.UnitX), (GamepadButton.DPadRight, Vector2.UnitX),
    ];

    private UIScreen? _shownScreen;
    private UIScreen? _focusPending;

    protected override void Update()
    {
        var pad = Engine.Input.Pad;
        if (!pad.IsConnected || UIManager.I?.GetTopScreen() is not { } top) return;
        // A new screen under the pad's cursor: the cursor goes to its main button (a result's NEXT LEVEL or RETRY),
        // a frame later, once the screen has laid itself out.
        if (_focusPending == top && Engine.Input.PadPointer.IsCursorShown) FocusMainButton(top);
        _focusPending = null;
        if (top != _shownScreen)
        {
            // The screen the pad first finds is where the player already is: nothing to move to.
            if (_shownScreen != null && Engine.Input.PadPointer.IsCursorShown) _focusPending = top;
            _shownScreen = top;
        }
        if (pad.WasPressed(GamepadButton.B)) MenuKeys.Back(top);
        if (pad.WasPressed(GamepadButton.Start) && !((top.id == ScreenIds.Settings || top.id == ScreenIds.Pause) && MenuKeys.Back(top))) MenuKeys.OpenSettings(top);
        if ((pad.WasPressed(GamepadButton.X) || pad.WasTriggerPulled) && top.id == ScreenIds.Game) MenuKeys.PressDetonate(top);
        if (pad.WasPressed(GamepadButton.LeftShoulder)) LevelKeys.StepBombType(Engine, -1);
        if (pad.WasPressed(GamepadButton.RightShoulder)) LevelKeys.StepBombType(Engine, 1);
        foreach (var (button, direction) in DPad)
            if (pad.WasPressed(button)) MoveFocus(top, direction);
    }

    /// <summary>
    /// Puts the pad's cursor on the nearest control that lies in <paramref name="direction"/> from it. A control of a
    /// list scrolled out of view counts too, and the list scrolls to show it; with none that way, a list on the
    /// screen scrolls instead, so its locked rows are reached as well.
    /// </summary>
    public bool MoveFocus(UIScreen top, Vector2 direction)
    {
        var from = Engine.Input.PointerPosition;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, centre) in Controls(top))
        {
            var to = centre - from;
            var along = Vector2.Dot(to, direction);
            if (along <= 1f) continue;
            // The nearest within 45° of the arrow first; one further off to the side only when none is.
            var across = MathF.Abs(to.X * direction.Y - to.Y * direction.X);
            var score = across <= along ? to.Length() : 100000f + along + 2f * across;
            if (score >= bestScore) continue;
            bestScore = score;
            best = button;
        }
        if (best == null)
        {
            if (direction.Y == 0f || MenuKeys.ListOf(top) is not { } list) return false;
            var before = list.Offset;
            list.ScrollBy(MathF.Sign(direction.Y) * list.WheelStep);
            return list.Offset != before;
        }
        for (var p = best.Transform.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<ScrollView>() is { } owner) owner.Reveal(best.SceneObject);
        var r = UiFrame.Of(best.SceneObject).WindowRect;
        Engine.Input.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Engine.Input.PadPointer.Show();
        return true;
    }

    /// <summary>Puts the pad's cursor on the screen's main button, the one Enter presses; false when it has none.</summary>
    public bool FocusMainButton(UIScreen top)
    {
        foreach (var type in MainButtons)
            foreach (var c in top.GetComponentsInChildren<Component>())
            {
                if (c.GetType() != type || !c.IsActiveAndEnabled || c.GetComponent<Button>() is not { } button) continue;
                if (!button.IsInteractable() || CanvasGroup.Resolve(button.SceneObject).Alpha <= 0f) continue;
                var r = UiFrame.Of(button.SceneObject).WindowRect;
                Engine.Input.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                Engine.Input.PadPointer.Show();
                return true;
            }
        return false;
    }

    // In the order Enter tries them.
    private static readonly Type[] MainButtons =
        [typeof(Button_StartGame), typeof(Button_NextLevel), typeof(Button_LevelEndUnlock_NextLevel), typeof(Button_Retry)];

    /// <summary>The controls a press can reach, with their middles: the top screen's, and over a level the gameplay view's.</summary>
    private IEnumerable<(Button Button, Vector2 Centre)> Controls(UIScreen top)
    {
        var hud = top.id == ScreenIds.Game ? Engine.FindObjectOfType<GameplayHud>() : null;
        foreach (var button in Engine.FindObjectsOfType<Button>())
        {
            if (!button.IsInteractable() || CanvasGroup.Resolve(button.SceneObject).Alpha <= 0f) continue;
            if (!Under(button.Transform, top.Transform) && (hud == null || !Under(button.Transform, hud.Transform))) continue;
            var r = UiFrame.Of(button.SceneObject).WindowRect;
            yield return (button, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}

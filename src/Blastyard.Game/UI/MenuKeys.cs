using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Hud;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.Framework;
using Blastyard.Game.UI.Widgets;

namespace Blastyard.Game.UI;

/// <summary>
/// Keyboard shortcuts on the desktop, done by pressing the buttons a player would press on the top screen:
/// Escape presses its back button, or else the way back from a building played again from the level map, or over a level being played opens the
/// pause panel, or else presses its settings button; Enter presses its main button, or starts the game
/// as the main menu's start control would, and over a level being played presses the detonate control. The arrow keys, Page Up, Page Down, Home and End
/// scroll the top screen's list. A key pressed with Alt, Control or Super held is a chord, never one of these.
/// </summary>
public sealed class MenuKeys : Component
{
    protected override void Update()
    {
        var input = Engine.Input;
        if (input.WasPlainKeyPressed(Key.Escape)) OnEscape();
        if (input.WasPlainKeyPressed(Key.Enter)) OnEnter();
        foreach (var (key, step) in ScrollKeys)
            if (input.WasPlainKeyPressed(key) && UIManager.I?.GetTopScreen() is { } top && ListOf(top) is { } list) Scroll(list, step);
    }

    // Up and Down a row's worth, Page Up and Page Down most of a view, Home and End to the ends.
    private static readonly (Key Key, float Step)[] ScrollKeys =
        [(Key.Up, -1f), (Key.Down, 1f), (Key.PageUp, -PageStep), (Key.PageDown, PageStep), (Key.Home, float.NegativeInfinity), (Key.End, float.PositiveInfinity)];

    private const float PageStep = 100f;

    private static void Scroll(ScrollView list, float step)
    {
        if (float.IsInfinity(step)) list.ScrollTo(step > 0 ? list.MaxOffset : 0f);
        else if (MathF.Abs(step) >= PageStep) list.ScrollBy(MathF.Sign(step) * list.ViewHeight * 0.85f);
        else list.ScrollBy(step * list.WheelStep);
    }

    /// <summary>The scrolling list of a screen (the level map's tiles, the player's own levels), if it has one shown.</summary>
    public static ScrollView? ListOf(UIScreen screen)
    {
        foreach (var list in screen.GetComponentsInChildren<ScrollView>())
            if (list.IsActiveAndEnabled && CanvasGroup.Resolve(list.SceneObject).Alpha > 0f) return list;
        return null;
    }

    private static void OnEscape()
    {
        var top = UIManager.I?.GetTopScreen();
        if (top == null) return;
        _ = Back(top) || Pause(top) || PressFirst<Button_Settings>(top);
    }

    /// <summary>Over a level being played, holds it still under the pause panel (with the gear, or without it when the build shows none).</summary>
    public static bool Pause(UIScreen screen)
    {
        if (screen.id != ScreenIds.Game || !GameFlow.GameManager.IsLevelInPlay) return false;
        if (!PressFirst<Button_Pause>(screen)) UIManager.I!.QueuePush(ScreenIds.Pause);
        return true;
    }

    private static void OnEnter()
    {
        var top = UIManager.I?.GetTopScreen();
        if (top == null) return;
        _ = PressStart(top)
            || (top.id == ScreenIds.Game && PressDetonate(top))
            || PressFirst<Button_NextLevel>(top)
            || PressFirst<Button_LevelEndUnlock_NextLevel>(top)
            || PressFirst<Button_Retry>(top)
            || PressFirst<Button_BackScreen>(top);
    }

    /// <summary>Closes the top screen with its back button, or leaves a building played again from the level map.</summary>
    public static bool Back(UIScreen screen) => PressFirst<Button_BackScreen>(screen) || PressFirst<Button_EndReplay>(screen);

    /// <summary>Opens the settings from the top screen's settings button; over a level being played, the pause panel that holds them.</summary>
    public static bool OpenSettings(UIScreen screen) => Pause(screen) || PressFirst<Button_Settings>(screen);

    /// <summary>Starts the level as the main menu's start control does: its START button, or its tutorial's start.</summary>
    public static bool PressStart(UIScreen screen) => PressFirst<Button_StartGame>(screen) || StartFromTutorial(screen);

    /// <summary>Over a level being played, the main button is the gameplay view's detonate control.</summary>
    public static bool PressDetonate(UIScreen screen)
    {
        foreach (var detonate in screen.Engine.FindObjectsOfType<Button_Detonate>())
            if (detonate.GetComponent<Button>() is { } button && CanvasGroup.Resolve(button.SceneObject).Alpha > 0f && button.Press()) return true;
        return false;
    }

    /// <summary>The drag, swipe and tap-anywhere starts have no button to press: start as they would.</summary>
    private static bool StartFromTutorial(UIScreen screen)
    {
        if (First<Container_TutorialDragToPlay>(screen) is { } drag) drag.StartGame();
        else if (First<Container_TutorialSwipeToPlay>(screen) is { } swipe) swipe.StartGame();
        else if (First<TapAnywhereToStart>(screen) is { } tap) tap.StartGame();
        else return false;
        return true;
    }

    private static T? First<T>(UIScreen screen) where T : Component
    {
        foreach (var c in screen.GetComponentsInChildren<T>())
            if (c.IsActiveAndEnabled && CanvasGroup.Resolve(c.SceneObject).Alpha > 0f) return c;
        return null;
    }

    /// <summary>Presses the first shown, pressable button that carries a <typeparamref name="T"/>.</summary>
    private static bool PressFirst<T>(UIScreen screen) where T : Component
    {
        foreach (var c in screen.GetComponentsInChildren<T>())
        {
            if (!c.IsActiveAndEnabled || c.GetComponent<Button>() is not { } button) continue;
            if (CanvasGroup.Resolve(button.SceneObject).Alpha <= 0f) continue;
            if (button.Press()) return true;
        }
        return false;
    }
}

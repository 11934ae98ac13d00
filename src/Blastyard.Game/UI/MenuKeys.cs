using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI;

/// <summary>
/// Keyboard shortcuts on the desktop, done by pressing the buttons a player would press on the top screen:
/// Escape presses its back button, or else its settings button; Enter presses its main button.
/// </summary>
public sealed class MenuKeys : Component
{
    protected override void Update()
    {
        var input = Engine.Input;
        if (input.WasKeyPressed(Key.Escape)) OnEscape();
        if (input.WasKeyPressed(Key.Enter)) OnEnter();
    }

    private static void OnEscape()
    {
        var top = UIManager.I?.GetTopScreen();
        if (top == null) return;
        if (!PressFirst<Button_BackScreen>(top)) PressFirst<Button_Settings>(top);
    }

    private static void OnEnter()
    {
        var top = UIManager.I?.GetTopScreen();
        if (top == null) return;
        _ = PressFirst<Button_StartGame>(top)
            || PressFirst<Button_NextLevel>(top)
            || PressFirst<Button_LevelEndUnlock_NextLevel>(top)
            || PressFirst<Button_Retry>(top)
            || PressFirst<Button_BackScreen>(top);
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

using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Hud;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI;

/// <summary>
/// The desktop's keys for a level: 1, 2 and 3 pick the bomb types the gameplay view offers; R plays it again, while it is being played or once its result is shown, a replay of it too (never
/// from the main menu, where there is nothing to try again); Backspace takes every placed bomb back. Like the menu keys, a key with Alt, Control or Super
/// held is a chord and does nothing here.
/// </summary>
public sealed class LevelKeys : Component
{
    private static readonly Key[] BombKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    // R also ends a replay and retries at once, where a click or Esc would only end it.
    protected override void Awake() => Engine.Replay.HandedOnKeys = [Key.R];

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.WasPlainKeyPressed(Key.R)) Retry();
        // Under the pause panel the level stands still: R is its RESTART, and nothing else reaches the level.
        if (Screens.PauseScreen.IsOpen) return;
        if (input.WasPlainKeyPressed(Key.Backspace)) TakeAllBack(Engine);
        for (var i = 0; i < BombKeys.Length; i++)
            if (input.WasPlainKeyPressed(BombKeys[i])) SelectBombButton(Engine, i);
    }

    /// <summary>
    /// Keys 1, 2 and 3 press the first, second and third bomb-type button the gameplay view shows, counted from the
    /// left as the player sees them; a key with no shown button does nothing.
    /// </summary>
    public static bool SelectBombButton(GameEngine engine, int index)
    {
        var shown = ShownBombButtons(engine);
        return index < shown.Count && shown[index].GetComponent<Button>()!.Press();
    }

    /// <summary>Picks the shown bomb type <paramref name="step"/> places right of the selected one, round the ends.</summary>
    public static bool StepBombType(GameEngine engine, int step)
    {
        var shown = ShownBombButtons(engine);
        if (shown.Count == 0 || BombManager.Instance is not { } bombs) return false;
        var at = shown.FindIndex(b => b.BombType == bombs.CurrentBombType);
        var next = ((at < 0 ? 0 : at + step) % shown.Count + shown.Count) % shown.Count;
        return shown[next].GetComponent<Button>()!.Press();
    }

    private static List<UpdateBombTextUI> ShownBombButtons(GameEngine engine) =>
        engine.FindObjectsOfType<UpdateBombTextUI>()
            .Where(b => b.GetComponent<Button>() is { } button && button.IsInteractable() && CanvasGroup.Resolve(b.SceneObject).Alpha > 0f)
            .OrderBy(b => UiFrame.Of(b.SceneObject).WindowRect.X)
            .ToList();

    /// <summary>What Backspace does: every placed bomb back into the stock, while the level is played.</summary>
    public static int TakeAllBack(GameEngine engine) =>
        GameManager.IsLevelInPlay && engine.FindObjectOfType<AimAndShootBomb>() is { } placement ? placement.TakeAllBack() : 0;

    /// <summary>What R does: the result screen's retry button when it shows one, else the retry that button raises.</summary>
    public static bool Retry()
    {
        var resultShown = GameManager.GameHasFailed || GameManager.GameHasFinished;
        if (!GameManager.IsLevelInPlay && !resultShown) return false;
        if (UIManager.I?.GetTopScreen() is { } top)
            foreach (var retry in top.GetComponentsInChildren<Button_Retry>())
                if (retry.IsActiveAndEnabled && retry.GetComponent<Button>() is { } button && CanvasGroup.Resolve(button.SceneObject).Alpha > 0f && button.Press())
                    return true;
        return InstantRetry.Request();
    }
}

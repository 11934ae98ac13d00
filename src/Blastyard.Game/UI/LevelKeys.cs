using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI;

/// <summary>
/// The desktop's keys for a level: R plays it again, while it is being played or once its result is shown (never
/// from the main menu, where there is nothing to try again). Like the menu keys, a key with Alt, Control or Super
/// held is a chord and does nothing here.
/// </summary>
public sealed class LevelKeys : Component
{
    protected override void Update()
    {
        if (Engine.Input.WasPlainKeyPressed(Key.R)) Retry();
    }

    /// <summary>What R does: the result screen's retry button when it shows one, else the retry that button raises.</summary>
    public static bool Retry()
    {
        var resultShown = GameManager.GameHasFailed || GameManager.GameHasFinished;
        if (!AimAndShootBomb.IsPlaying && !resultShown) return false;
        if (UIManager.I?.GetTopScreen() is { } top)
            foreach (var retry in top.GetComponentsInChildren<Button_Retry>())
                if (retry.IsActiveAndEnabled && retry.GetComponent<Button>() is { } button && CanvasGroup.Resolve(button.SceneObject).Alpha > 0f && button.Press())
                    return true;
        if (PelvarObserver.OnGameRetry.IsEmpty) return false;
        PelvarObserver.OnGameRetry.Raise();
        return true;
    }
}

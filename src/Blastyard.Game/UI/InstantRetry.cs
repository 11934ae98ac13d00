using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI;

/// <summary>
/// A retry that goes straight back into the level: the retry runs as ever (the level reloads and the main menu is
/// pushed), but the main menu stays hidden and, in the first frame the reloaded level is in, its start control is
/// pressed for the player, so the game starts from the start control as after any other main menu.
/// </summary>
public sealed class InstantRetry : Component
{
    private static bool _pending;

    private static UIScreen? _hiddenMenu;

    /// <summary>A retry is on its way and will start the level by itself.</summary>
    public static bool IsPending => _pending;

    /// <summary>Retries the level and starts it again at once; false when nothing answers a retry.</summary>
    public static bool Request()
    {
        if (PelvarObserver.OnGameRetry.IsEmpty) return false;
        PelvarObserver.OnGameRetry.Raise();
        if (UIManager.I?.GetTopScreen() is not { } top || top.id != ScreenIds.MainMenu) return true;
        _pending = true;
        _hiddenMenu = top;
        // Hidden, yet it still takes the clicks: the level behind it is the one being thrown away.
        var group = top.GetComponent<CanvasGroup>() ?? top.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = true;
        return true;
    }

    protected override void Update()
    {
        if (!_pending) return;
        if (PelvarLevelLoader.Instance is { IsLoadingLevel: true }) return;
        var menu = _hiddenMenu;
        _pending = false;
        _hiddenMenu = null;
        if (!menu.Alive()) return;
        if (menu!.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
            group.Interactable = true;
        }
        // Anything else on top (a later event's screen) means the player is elsewhere now: leave the menu shown.
        if (UIManager.I?.GetTopScreen() == menu) MenuKeys.PressStart(menu);
    }
}

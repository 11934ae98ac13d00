using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>
/// The level's gameplay view, drawn under the menus: shown while the level is being played and hidden otherwise
/// through its canvas group, never switched off (the meter subscribes each time it is enabled). Offers a button for
/// each bomb type the level stocks, packed from the left, and the detonate control, which is dimmed until a bomb is
/// placed and goes once the level's result is on its way, a small control that takes every placed bomb back, and,
/// once bombs have gone off with some left, a line saying how many and FINISH, which gives them up.
/// </summary>
public sealed class GameplayHud : Component
{
    [Serialized] private CanvasGroup? _group;
    public UpdateBombTextUI?[] BombButtons = [];
    public Button? DetonateButton;

    /// <summary>Shown while at least one placed bomb can still be taken back.</summary>
    public Button? TakeAllBackButton;

    /// <summary>FINISH: shown after a detonation that left bombs in the stock, while none is placed.</summary>
    public Button? FinishButton;

    /// <summary>The line over FINISH that says how many bombs are left.</summary>
    public TextLabel? BombsLeftLabel;

    /// <summary>Canvas units from the left edge of one bomb button to the next.</summary>
    [Serialized] private float _buttonPitch = 220f;

    /// <summary>True while the view is shown.</summary>
    public bool IsShown => _group != null && _group.Alpha > 0f;

    protected override void Awake()
    {
        _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        Show(false);
    }

    protected override void Start() => ArrangeBombButtons();

    /// <summary>Shows the buttons of the types the level has bombs of, in type order, from the first button's place.</summary>
    private void ArrangeBombButtons()
    {
        var manager = BombManager.Instance;
        var first = BombButtons.FirstOrDefault(b => b != null)?.GetComponent<RectLayout>();
        var x = first?.AnchoredPosition.X ?? 0f;
        foreach (var button in BombButtons)
        {
            if (button == null) continue;
            var stocked = manager != null && manager.StockOf(button.BombType) > 0;
            button.SceneObject.SetActive(stocked);
            if (!stocked || button.GetComponent<RectLayout>() is not { } layout) continue;
            layout.AnchoredPosition = new Vector2(x, layout.AnchoredPosition.Y);
            x += _buttonPitch;
        }
    }

    protected override void LateUpdate()
    {
        Show(GameManager.IsLevelInPlay);
        var manager = BombManager.Instance;
        if (TakeAllBackButton != null)
        {
            var any = manager != null && manager.ActiveBombs.Any(static b => b.IsWaiting);
            if (TakeAllBackButton.SceneObject.ActiveSelf != any) TakeAllBackButton.SceneObject.SetActive(any);
        }
        var finish = manager != null && manager.CanFinish;
        if (FinishButton != null && FinishButton.SceneObject.ActiveSelf != finish) FinishButton.SceneObject.SetActive(finish);
        if (BombsLeftLabel != null)
        {
            if (BombsLeftLabel.SceneObject.ActiveSelf != finish) BombsLeftLabel.SceneObject.SetActive(finish);
            if (finish && BombsLeftText(manager!.BombsLeft) is var text && BombsLeftLabel.Text != text) BombsLeftLabel.Text = text;
        }
        if (DetonateButton == null) return;
        // One level, one result: once it is on its way there is nothing left to set off.
        var pending = manager == null || manager.IsResultPending;
        if (DetonateButton.SceneObject.ActiveSelf == pending) DetonateButton.SceneObject.SetActive(!pending);
        DetonateButton.Interactable = manager != null && manager.ActiveBombCount > 0;
    }

    /// <summary>What the HUD says once bombs have gone off and some are left.</summary>
    public static string BombsLeftText(int left) =>
        left == 1 ? "1 bomb left — place it, or FINISH" : $"{left} bombs left — place them, or FINISH";

    private void Show(bool shown)
    {
        if (_group == null) return;
        _group.Alpha = shown ? 1f : 0f;
        _group.Interactable = shown;
        _group.BlocksRaycasts = shown;
    }
}

using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio;

namespace Blastyard.Game.UI.Buttons;

/// <summary>
/// Base of the screens' buttons: routes the button's click to <see cref="CurrentButtonOnClick"/> while enabled,
/// and gives every click a haptic tick.
/// </summary>
public class ButtonBehaviour : Component
{
    /// <summary>The button whose clicks this handles; the one on the same object when left empty.</summary>
    public Button? currentButton;

    protected override void Awake()
    {
        currentButton ??= GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        if (currentButton != null)
        {
            // Listeners from the button's own scene data stay; anything code added before is replaced by ours.
            currentButton.OnClick.RemoveAllListeners();
            currentButton.OnClick.AddListener(CurrentButtonOnClick);
        }
        OnEnableVirtual();
    }

    protected override void OnDisable()
    {
        currentButton?.OnClick.RemoveAllListeners();
        OnDisableVirtual();
    }

    public virtual void OnEnableVirtual() { }

    public virtual void OnDisableVirtual() { }

    public virtual void CurrentButtonOnClick() => PelvarHaptic.Instance!.ButtonClick();
}

using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.UI.Buttons;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>Takes every placed bomb back into the stock, for a fresh start on the same level without a retry.</summary>
public sealed class Button_TakeAllBack : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        Engine.FindObjectOfType<AimAndShootBomb>()?.TakeAllBack();
    }
}

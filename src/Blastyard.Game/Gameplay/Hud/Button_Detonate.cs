using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.UI.Buttons;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>The detonate control: presses the level's detonator, which sets the placed bombs off.</summary>
public sealed class Button_Detonate : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        BombManager.Instance?.PressDemolishButton();
    }
}

using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.UI.Buttons;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>FINISH: gives up the bombs left and has the level judged as it stands.</summary>
public sealed class Button_Finish : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        BombManager.Instance?.Finish();
    }
}

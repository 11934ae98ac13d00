using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Debug: adds 100 to the money of this game and to the total.</summary>
public sealed class Button_DebugAddMoney : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        PelvarMoney.Instance!.AddMoneyCollectedInTheGame(100);
    }
}

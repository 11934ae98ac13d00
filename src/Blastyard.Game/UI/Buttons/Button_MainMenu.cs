using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Leaves the level for its main menu: the level is set up afresh, as after a retry, and waits for START.</summary>
public sealed class Button_MainMenu : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
    }
}

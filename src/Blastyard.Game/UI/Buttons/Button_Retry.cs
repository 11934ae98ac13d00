using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Plays the same level again.</summary>
public sealed class Button_Retry : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
    }
}

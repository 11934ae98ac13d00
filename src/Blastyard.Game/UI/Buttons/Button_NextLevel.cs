using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Goes on to the next level.</summary>
public sealed class Button_NextLevel : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (!PelvarObserver.OnGameNextLevel.IsEmpty) PelvarObserver.OnGameNextLevel.Raise();
    }
}

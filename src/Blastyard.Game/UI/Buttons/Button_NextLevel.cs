using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Goes on to the next level.</summary>
public sealed class Button_NextLevel : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        // The player's own levels are no steps of the ladder: finishing one takes no level number forward.
        if (Build.BuildSession.Instance?.LeaveOwnLevel() == true) return;
        if (!PelvarObserver.OnGameNextLevel.IsEmpty) PelvarObserver.OnGameNextLevel.Raise();
    }
}

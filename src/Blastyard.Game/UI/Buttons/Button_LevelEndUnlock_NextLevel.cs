namespace Blastyard.Game.UI.Buttons;

/// <summary>Steps on through the end-of-level screens.</summary>
public sealed class Button_LevelEndUnlock_NextLevel : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        PelvarMenu.Instance!.GoToNextScreen();
    }
}

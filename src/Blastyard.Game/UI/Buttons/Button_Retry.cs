namespace Blastyard.Game.UI.Buttons;

/// <summary>Plays the same level again, straight from the start (no stop at the main menu).</summary>
public sealed class Button_Retry : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        InstantRetry.Request();
    }
}

namespace Blastyard.Game.UI.Buttons;

/// <summary>Opens the privacy consent; for now the click is only logged.</summary>
public sealed class Button_GDPR : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        Engine.Log.Info("Click GDPR button");
    }
}

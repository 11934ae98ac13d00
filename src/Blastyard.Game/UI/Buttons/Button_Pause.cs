using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Buttons;

/// <summary>The level's gear: holds the level still under the pause panel, where the settings are.</summary>
public sealed class Button_Pause : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        UIManager.I!.QueuePush(ScreenIds.Pause);
    }
}

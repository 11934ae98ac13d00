/*
 * A click queues a push of the settings screen; UIManager ignores it if that screen is already
 * stacked.
 */
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Opens the settings screen.</summary>
public sealed class Button_Settings : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        UIManager.I!.QueuePush(ScreenIds.Settings);
    }
}

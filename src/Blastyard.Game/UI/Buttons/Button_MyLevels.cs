using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Opens "My levels", the levels the player built and saved.</summary>
public sealed class Button_MyLevels : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (UIManager.I is not { } ui) return;
        ui.AllScreensPop();
        ui.QueuePush(ScreenIds.MyLevels);
    }
}

using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Opens the level map (the main menu's level title).</summary>
public sealed class Button_LevelMap : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        UIManager.I!.QueuePush(ScreenIds.LevelMap);
    }
}

using System.Globalization;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>
/// While a building is played again from the level map: the way back to the level the progress stands at.
/// Hidden otherwise.
/// </summary>
public sealed class Button_EndReplay : ButtonBehaviour
{
    public TextLabel? Label;

    public override void OnEnableVirtual()
    {
        if (!PelvarLevel.IsReplay)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (Label != null) Label.Text = "Back to level " + PelvarLevel.LevelNumberFake.ToString(CultureInfo.InvariantCulture);
    }

    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        PelvarLevel.Instance?.EndReplay();
    }
}

using Blastyard.Game.Build;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Opens build mode on an empty lot.</summary>
public sealed class Button_Build : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        BuildSession.Instance?.EnterBuild(new BuildPlan());
    }
}

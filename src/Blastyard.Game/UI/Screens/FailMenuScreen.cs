using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>The screen after a failed level, with the retry.</summary>
public sealed class FailMenuScreen : UIScreen
{
    public SceneObject? Container_MoneyInfo;
    public SceneObject? Button_Settings;

    /// <summary>Offered once the level has been failed twice and has a solution to show.</summary>
    public SceneObject? Button_ShowMe;

    public override void OnSetup()
    {
        // A missing configuration or an unassigned object throws here.
        var config = PelvarConfig.Instance!;
        Button_Settings!.SetActive(config.IsSystemActive_Settings);
        Container_MoneyInfo!.SetActive(config.IsSystemActive_MoneyInfo);
    }

    public override void OnPush(Data? data)
    {
        Button_ShowMe?.SetActive(Buttons.Button_ShowMe.IsOffered(Engine));
        PushFinished();
    }

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}

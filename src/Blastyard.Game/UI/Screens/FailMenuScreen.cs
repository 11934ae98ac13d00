/*
 * Switches the settings button and the money display on or off by the configuration during setup.
 * Pushing and popping only report that they are finished, with no step in between.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>The screen after a failed level, with the retry.</summary>
public sealed class FailMenuScreen : UIScreen
{
    public SceneObject? Container_MoneyInfo;
    public SceneObject? Button_Settings;

    public override void OnSetup()
    {
        // A missing configuration or an unassigned object throws here.
        var config = PelvarConfig.Instance!;
        Button_Settings!.SetActive(config.IsSystemActive_Settings);
        Container_MoneyInfo!.SetActive(config.IsSystemActive_MoneyInfo);
    }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}

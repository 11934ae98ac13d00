/*
 * Shows the money display and the settings button only where the configuration has those systems
 * active. Push and pop do no work of their own and report themselves finished at once.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>The screen after a completed level, with the way on to the next one.</summary>
public sealed class CompleteMenuScreen : UIScreen
{
    public SceneObject? Container_MoneyInfo;
    public SceneObject? Button_Settings;

    public override void OnSetup()
    {
        // The configuration and both objects must exist by now; a null throws.
        var config = PelvarConfig.Instance!;
        Container_MoneyInfo!.SetActive(config.IsSystemActive_MoneyInfo);
        Button_Settings!.SetActive(config.IsSystemActive_Settings);
    }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}

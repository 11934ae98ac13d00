using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>The screen over a level being played: money, settings and, in debug builds, the debug controls.</summary>
public sealed class GameScreen : UIScreen
{
    public SceneObject? Container_MoneyInfo;
    public SceneObject? Container_Debug;
    public SceneObject? Button_Settings;
    public SceneObject? Button_DebugAddMoney;

    public override void OnSetup()
    {
        var config = PelvarConfig.Instance!;
        Container_MoneyInfo!.SetActive(config.IsSystemActive_MoneyInfo);
        Container_Debug!.SetActive(config.IsDebug);
        Button_Settings!.SetActive(config.IsSystemActive_Settings);
        // Free money is a tester's tool: only a debug build with the money display offers it.
        Button_DebugAddMoney!.SetActive(config.IsDebug && config.IsSystemActive_MoneyInfo);
    }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}

using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>A shop screen placeholder; no id pushes it.</summary>
public sealed class SettingsShop : UIScreen
{
    public override void OnSetup() { }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}

/*
 * Calls PushFinished and PopFinished straight from the push and pop hooks, and does nothing on
 * setup or focus changes.
 */
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Screens;

/// <summary>A screen with nothing on it.</summary>
public sealed class EmptyScreen : UIScreen
{
    public override void OnSetup() { }

    public override void OnPush(Data? data) => PushFinished();

    public override void OnPop() => PopFinished();

    public override void OnFocus() { }

    public override void OnFocusLost() { }
}

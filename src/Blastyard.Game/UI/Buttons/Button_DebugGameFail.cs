/*
 * A click runs the base button handling first, then raises the fail event unless that event is
 * empty.
 */
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Debug: ends the level as failed.</summary>
public sealed class Button_DebugGameFail : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (!PelvarObserver.OnGameFail.IsEmpty) PelvarObserver.OnGameFail.Raise();
    }
}

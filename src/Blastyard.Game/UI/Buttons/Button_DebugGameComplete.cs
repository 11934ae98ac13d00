/*
 * Raises the game-complete event on a click, after the base class's haptic tick, unless that event
 * is empty.
 */
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Debug: ends the level as completed.</summary>
public sealed class Button_DebugGameComplete : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (!PelvarObserver.OnGameComplete.IsEmpty) PelvarObserver.OnGameComplete.Raise();
    }
}

/*
 * A click runs the base button handling, then raises the game start event unless that event is
 * empty.
 */
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Starts the level.</summary>
public sealed class Button_StartGame : ButtonBehaviour
{
    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (!PelvarObserver.OnGameStart.IsEmpty) PelvarObserver.OnGameStart.Raise();
    }
}

using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>Starts the game on the first press anywhere on the screen, buttons included.</summary>
public sealed class TapAnywhereToStart : Component
{
    protected override void Update()
    {
        if (Engine.Input.WasPressed(PointerButton.Left)) StartGame();
    }

    /// <summary>Starts the game as a press would: only while it has not started.</summary>
    public void StartGame()
    {
        if (!GameManager.GameHasStarted && !PelvarObserver.OnGameStart.IsEmpty) PelvarObserver.OnGameStart.Raise();
    }
}

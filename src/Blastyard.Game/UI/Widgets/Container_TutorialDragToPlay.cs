using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>"Drag to play": the first drag on it starts the game (every drag does while it is shown).</summary>
public sealed class Container_TutorialDragToPlay : Component, IBeginDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => StartGame();

    /// <summary>Starts the game as the beginning of a drag does.</summary>
    public void StartGame()
    {
        if (!PelvarObserver.OnGameStart.IsEmpty) PelvarObserver.OnGameStart.Raise();
    }
}

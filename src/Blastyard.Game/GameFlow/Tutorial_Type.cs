namespace Blastyard.Game.GameFlow;

/// <summary>Which start control the main menu offers.</summary>
public enum Tutorial_Type
{
    None = 0,
    DragToPlay = 1,
    SwipeToPlay = 2,
    TapAnywhere = 3,
}

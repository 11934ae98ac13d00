namespace Blastyard.Engine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> can react to.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
}

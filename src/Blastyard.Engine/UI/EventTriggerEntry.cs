namespace Blastyard.Engine.UI;

/// <summary>One row of an event trigger: which event, and what it calls.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId;

    public UiEvent<PointerEventData> Callback = new();
}

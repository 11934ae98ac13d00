using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>Calls listeners for chosen pointer events on its object, set up in scene data or from code.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<EventTriggerEntry> Triggers = new();

    /// <summary>Adds a code listener for an event kind, making the entry when there is none.</summary>
    public void AddListener(EventTriggerType kind, Action<PointerEventData> listener)
    {
        var entry = Triggers.Find(e => e.EventId == kind);
        if (entry == null)
        {
            entry = new EventTriggerEntry { EventId = kind };
            Triggers.Add(entry);
        }
        entry.Callback.AddListener(listener);
    }

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    private void Fire(EventTriggerType kind, PointerEventData data)
    {
        foreach (var entry in Triggers.ToArray())
            if (entry.EventId == kind) entry.Callback.Invoke(data, SceneObject);
    }
}

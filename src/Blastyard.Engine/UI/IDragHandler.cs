namespace Blastyard.Engine.UI;

/// <summary>Every frame the pointer moves while dragging this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

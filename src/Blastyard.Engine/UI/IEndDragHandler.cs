namespace Blastyard.Engine.UI;

/// <summary>The pointer that was dragging this element came up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

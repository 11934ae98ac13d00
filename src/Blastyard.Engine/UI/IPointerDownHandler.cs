namespace Blastyard.Engine.UI;

/// <summary>The pointer went down on this element (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

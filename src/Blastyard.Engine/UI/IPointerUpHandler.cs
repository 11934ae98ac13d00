namespace Blastyard.Engine.UI;

/// <summary>The pointer that went down on this element came up (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

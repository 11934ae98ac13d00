namespace Blastyard.Engine.UI;

/// <summary>The pointer went down and up on this element without starting a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

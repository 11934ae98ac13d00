using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A pressable control. <see cref="OnClick"/> runs when a press starts and ends on the button without becoming a drag.
/// Its listeners from scene data stay when code calls <see cref="UiEvent.RemoveAllListeners"/>.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (a keyboard shortcut, a test) if it is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke(SceneObject);
        return true;
    }
}

using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>Base of the UI controls a player presses: interactable flag, pressed state, colour tints.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>When false the control ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable = true;

    /// <summary>The graphic tinted by the control's state; the image on the same object when left empty.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True between a pointer-down on this control and the matching pointer-up.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).Interactable;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        if (TargetGraphic != null) TargetGraphic.TintSource = this;
    }

    protected internal override void OnDisable() => IsPressed = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;
}

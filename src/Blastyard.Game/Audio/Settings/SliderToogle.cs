using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.Audio.Settings;

/// <summary>
/// A slider used as an on/off switch (1 on, 0 off): a tap flips it, a sideways swipe sets it by direction
/// (right on, left or not at all off). Subclasses store the new position in their setting.
/// </summary>
public class SliderToogle : Component, IPointerClickHandler, IEndDragHandler, IBeginDragHandler, IPointerDownHandler, IContentChecked
{
    public Slider? slider;

    [Serialized] private EventTrigger? eventTrigger;

    private bool isClick = true;
    private float dragX;

    // A switch with no slider to show it cannot work: the screen's file says so when it loads.
    void IContentChecked.CheckContent()
    {
        if (slider == null && GetComponent<Slider>() == null)
            throw new ArgumentException($"{GetType().Name} has no slider: set slider or put a Slider on its object.", nameof(slider));
    }

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>();
        eventTrigger ??= GetComponent<EventTrigger>();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isClick) return;
        slider!.Value = slider.Value < 0.5f ? 1f : 0f;
        SliderValueChanged(slider.Value);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        slider!.Value = dragX < eventData.Position.X ? 1f : 0f;
        SliderValueChanged(slider.Value);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        isClick = false;
        dragX = eventData.Position.X;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isClick = true;

    public virtual void SliderValueChanged(float _sliderValue) { }

    /// <summary>Puts the switch on a stored setting.</summary>
    protected void Show(bool on) => slider!.Value = on ? 1f : 0f;
}

using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, drawn as a rounded track with a knob.
/// With <see cref="HandlesPointer"/> the knob follows presses and drags; a slider used as an on/off switch leaves
/// it off and lets its switch component set the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public float MinValue;

    public float MaxValue = 1f;

    /// <summary>Round the value to whole numbers (a 0/1 switch).</summary>
    public bool WholeNumbers;

    /// <summary>Let presses and drags on the track set the value.</summary>
    public bool HandlesPointer;

    /// <summary>Track colour at the minimum value (a switch that is off).</summary>
    public Color OffColor = new(0.62f, 0.64f, 0.68f);

    /// <summary>Track colour at the maximum value (a switch that is on).</summary>
    public Color OnColor = new(0.30f, 0.80f, 0.36f);

    public Color KnobColor = Color.White;

    public UiEvent<float> OnValueChanged = new();

    [Serialized] private float _value;

    /// <summary>The value, kept inside the range (and whole when asked); setting a new one raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var v = Clamp(value);
        if (v == Clamp(_value) && v == _value) return;
        var changed = v != Clamp(_value);
        _value = v;
        if (changed && notify) OnValueChanged.Invoke(v, SceneObject);
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (HandlesPointer && IsInteractable()) FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (HandlesPointer && IsInteractable()) FollowPointer(eventData);
    }

    private void FollowPointer(PointerEventData e)
    {
        var r = UiFrame.Of(SceneObject).WindowRect;
        if (r.Width <= 0) return;
        NormalizedValue = (e.Position.X - r.X) / r.Width;
    }
}

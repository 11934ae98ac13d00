/*
 * Binds the slider to the stored haptics setting; positions from 0.5 up count as on, lower ones as
 * off.
 */
namespace Blastyard.Game.Audio.Settings;

/// <summary>The vibration switch.</summary>
public sealed class SliderToogleVibration : SliderToogle
{
    protected override void OnEnable() => Show(PelvarHaptic.Instance!.IsHapticActive);

    public override void SliderValueChanged(float _sliderVal)
    {
        PelvarHaptic.Instance!.IsHapticActive = !(_sliderVal < 0.5f);
        OnEnable();
    }
}

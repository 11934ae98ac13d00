/*
 * Binds the slider to the stored music setting; after each change it shows the value read back
 * from there.
 */
namespace Blastyard.Game.Audio.Settings;

/// <summary>The music switch.</summary>
public sealed class SliderToogleMusic : SliderToogle
{
    protected override void OnEnable() => Show(PelvarAudio.Instance!.IsMusicActive);

    public override void SliderValueChanged(float _sliderVal)
    {
        PelvarAudio.Instance!.IsMusicActive = !(_sliderVal < 0.5f);
        OnEnable();
    }
}

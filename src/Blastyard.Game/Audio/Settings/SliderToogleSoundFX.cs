namespace Blastyard.Game.Audio.Settings;

/// <summary>The sound-effects switch; it also mutes or unmutes everything through the master volume.</summary>
public sealed class SliderToogleSoundFX : SliderToogle
{
    protected override void OnEnable() => Show(PelvarAudio.Instance!.IsSoundFxActive);

    public override void SliderValueChanged(float _sliderVal)
    {
        var audio = PelvarAudio.Instance!;
        audio.IsSoundFxActive = !(_sliderVal < 0.5f);
        Engine.Audio.MasterVolume = audio.IsSoundFxActive ? 1f : 0f;
        OnEnable();
    }
}

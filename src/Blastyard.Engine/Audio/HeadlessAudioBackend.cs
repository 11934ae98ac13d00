namespace Blastyard.Engine.Audio;

/// <summary>Plays nothing: the default when no host gives an output (tests, benchmarks, headless runs).</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public void StartVoice(AudioVoice voice) { }

    public void StopVoice(AudioVoice voice) { }

    public void UpdateVoice(AudioVoice voice) { }

    public void SetMasterVolume(float volume) { }

    public void SetPaused(bool paused) { }

    public void EndFrame() { }

    public void Dispose() { }
}

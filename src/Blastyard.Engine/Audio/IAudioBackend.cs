namespace Blastyard.Engine.Audio;

/// <summary>
/// Plays the engine's voices on a real output. The audio system calls it once per frame, after advancing its voices,
/// with only what changed. Main-thread only. The audio system owns the backend it is given and disposes it.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A voice begins: play its clip from <see cref="AudioVoice.Time"/> at its volume, pitch and loop flag.</summary>
    void StartVoice(AudioVoice voice);

    /// <summary>A voice has ended or was stopped; it is not mentioned again.</summary>
    void StopVoice(AudioVoice voice);

    /// <summary>A playing voice's volume, pitch or loop flag changed.</summary>
    void UpdateVoice(AudioVoice voice);

    /// <summary>The listener's volume, 0 to 1, that scales every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds (true) or resumes (false) every voice's output where it is; voices keep their place.</summary>
    void SetPaused(bool paused);

    /// <summary>Called after each frame's changes (for example to restart looping sounds that finished).</summary>
    void EndFrame();
}

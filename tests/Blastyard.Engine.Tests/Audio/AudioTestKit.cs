/*
 * Gives the audio tests a quiet engine, silent clips of a chosen length, sources on their own
 * scene objects, and a backend that records calls in place of playing sound. A test makes the
 * engine first, then its sources, and steps time by hand.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tests.Audio;

/// <summary>Small helpers for audio tests: clips of a given length and a backend that writes down what it hears.</summary>
internal static class AudioTestKit
{
    /// <summary>
    /// Low, to keep the sample arrays small: a 0.5 s clip is 500 samples.
    /// </summary>
    public const int Rate = 1000;

    public static GameEngine NewEngine() => new(new EngineOptions { EchoLog = false });

    public static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * Rate)], Rate);

    public static AudioSource NewSource(AudioClip? clip = null, string name = "speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Plays the source and runs the frame that hands it to the backend, so its clock starts.</summary>
    public static void PlayAndStart(this AudioSource source)
    {
        // This first step hands the voice over without advancing it, so Time is still 0 afterwards
        // and later frames count in full.
        source.Play();
        source.Engine.Step(0.02f);
    }

    public static void Frames(this GameEngine engine, int count, float dt)
    {
        for (var i = 0; i < count; i++) engine.Step(dt);
    }
}

internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Outside the valid range, so a test can tell "never set" from a volume of 0.
    /// </summary>
    public float Master = -1f;
    public bool Disposed;

    public void StartVoice(AudioVoice voice) => Calls.Add($"start {voice.Id} {voice.Clip.Name} v={voice.Volume:0.##} p={voice.Pitch:0.##} loop={voice.Loop} t={voice.Time:0.##}");

    public void StopVoice(AudioVoice voice) => Calls.Add($"stop {voice.Id}");

    public void UpdateVoice(AudioVoice voice) => Calls.Add($"update {voice.Id} v={voice.Volume:0.##} p={voice.Pitch:0.##} loop={voice.Loop}");

    public void SetMasterVolume(float volume) => Master = volume;

    public void SetPaused(bool paused) => Calls.Add(paused ? "pause" : "resume");

    public void EndFrame() { }

    public void Dispose() => Disposed = true;

    /// <summary>
    /// Returns the calls since the last Take and empties the list, so each check sees only its own
    /// steps.
    /// </summary>
    public List<string> Take()
    {
        var list = Calls.ToList();
        Calls.Clear();
        return list;
    }
}

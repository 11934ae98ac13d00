using System.Numerics;

namespace Blastyard.Engine.Audio;

/// <summary>What kind of sound a voice is: a source's main clip, a one-shot over it, or a free sound at a point.</summary>
public enum AudioVoiceKind { Main, OneShot, AtPoint }

/// <summary>
/// One sound being played: a clip with its volume, pitch, loop flag and play position. The engine advances it each
/// frame and tells the audio backend when it starts, stops or changes. Main-thread only.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioVoiceKind kind, AudioClip clip, AudioSource? source, float startTime)
    {
        Id = id;
        Kind = kind;
        Clip = clip;
        Source = source;
        Time = startTime;
    }

    /// <summary>Unique for the life of the audio system; never reused.</summary>
    public int Id { get; }

    public AudioVoiceKind Kind { get; }

    public AudioClip Clip { get; }

    /// <summary>The source that plays it; null for a sound played at a point.</summary>
    public AudioSource? Source { get; }

    /// <summary>Volume before the master volume, 0 to 1.</summary>
    public float Volume { get; internal set; } = 1f;

    /// <summary>Playback speed; 1 is the clip's own pitch.</summary>
    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Where in the world the sound was played, for sounds played at a point.</summary>
    public Vector3? WorldPosition { get; internal init; }

    /// <summary>True until the voice has played to its end or was stopped.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Scale on the source's volume (one-shots) or the fixed volume (sounds at a point).</summary>
    internal float VolumeScale = 1f;

    // What the backend was last told, so only changes are sent.
    internal bool Announced;
    internal float SentVolume;
    internal float SentPitch;
    internal bool SentLoop;

    public override string ToString() => $"#{Id} {Kind} {Clip.Name} t={Time:0.###}";
}

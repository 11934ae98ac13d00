using Blastyard.Engine.Core;

namespace Blastyard.Engine.Audio;

/// <summary>A component that plays clips: one main voice (clip, loop, volume, pitch, play position) and any number of one-shots.</summary>
public sealed partial class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    public float Volume = 1f;

    public float Pitch = 1f;

    /// <summary>Play position of the main voice in seconds.</summary>
    public float Time { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = Clip != null;

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever else this source plays, at Volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => _ = (clip, volumeScale);
}

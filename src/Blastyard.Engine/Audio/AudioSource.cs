using Blastyard.Engine.Core;

namespace Blastyard.Engine.Audio;

/// <summary>
/// A component that plays clips: one main voice (clip, loop, volume, pitch, play position) and any number of one-shots.
/// <para>The main voice follows <see cref="Clip"/>, <see cref="Loop"/>, <see cref="Volume"/> and <see cref="Pitch"/>
/// while it plays; giving the source another clip stops it. One-shots leave the main voice, its clip and
/// <see cref="IsPlaying"/> alone, and follow the source's volume (times their scale) and pitch. Disabling or destroying
/// the source, or its object, stops everything it plays. A disabled source does not start anything. Main-thread only.</para>
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    /// <summary>Volume of the main voice, 0 to 1; one-shots play at this times their scale.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed of every voice of this source; 1 is the clip's own pitch.</summary>
    public float Pitch = 1f;

    /// <summary>A muted source keeps playing (and its position moves on) but is not heard.</summary>
    public bool Mute;

    /// <summary>Muted while the instant replay has the frame (the game stands still then, so a sound that follows the
    /// game, such as a rumble that swells and dies with a collapse, would hang on over the replay).</summary>
    public bool MuteDuringReplay;

    private AudioVoice? _main;
    private float _time;

    /// <summary>Play position of the main voice in seconds. Setting it while playing jumps there; while stopped,
    /// the next <see cref="Play"/> starts there.</summary>
    public float Time
    {
        get => _main is { IsPlaying: true } ? _main.Time : _time;
        set
        {
            var t = Math.Max(0f, value);
            if (Clip != null) t = Math.Min(t, Clip.Length);
            if (IsPlaying)
            {
                // The backend cannot seek a running voice, so a jump is a new voice from the new place.
                StopMain();
                StartMain(t);
            }
            else _time = t;
        }
    }

    /// <summary>True while the main voice plays (one-shots do not count).</summary>
    public bool IsPlaying => _main is { IsPlaying: true } && ReferenceEquals(_main.Clip, Clip);

    /// <summary>The main voice while it plays.</summary>
    public AudioVoice? MainVoice => IsPlaying ? _main : null;

    /// <summary>Starts the main voice from <see cref="Time"/>; when it is already playing, starts it again from the beginning.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        // Playing already (or its clip was swapped): start over.
        var from = _main != null ? 0f : _time;
        StopMain();
        if (from >= Clip.Length) from = 0f;
        StartMain(from);
    }

    /// <summary>Stops the main voice and every one-shot; the play position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        _time = 0f;
        Engine.Audio.StopVoicesOf(this);
    }

    /// <summary>Stops the main voice where it is, so that <see cref="Play"/> goes on from there. One-shots play on.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        _time = _main!.Time;
        StopMain();
    }

    /// <summary>Plays a clip once over whatever else this source plays, at Volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Engine.Audio.StartVoice(AudioVoiceKind.OneShot, clip, this, 0f, volumeScale, null);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void StartMain(float from)
    {
        _main = Engine.Audio.StartVoice(AudioVoiceKind.Main, Clip!, this, from, 1f, null);
    }

    private void StopMain()
    {
        if (_main == null) return;
        var voice = _main;
        _main = null;
        Engine.Audio.StopVoice(voice);
    }

    /// <summary>The main voice played to its end (or lost its clip): back to the start.</summary>
    internal void MainEnded(AudioVoice voice)
    {
        if (!ReferenceEquals(voice, _main)) return;
        _main = null;
        _time = 0f;
    }
}

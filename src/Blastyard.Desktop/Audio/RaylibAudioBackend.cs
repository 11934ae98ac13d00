using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Raylib_cs;

namespace Blastyard.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through Raylib's audio device. Each clip becomes one Raylib sound (made on first use and
/// kept); each voice plays on an alias of it, so copies of a clip overlap. Without an audio device it logs one warning
/// and stays silent, making no further Raylib audio calls. Main-thread only (the thread that opened the window).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // A voice asked to start this far into its clip plays from there; nearer the start it plays from the top.
    private const float StartOffsetThreshold = 0.02f;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> _playing = new();
    private float _master = 1f;
    private bool _muted;
    private bool _paused;
    private bool _disposed;

    private RaylibAudioBackend(bool deviceReady) => IsDeviceReady = deviceReady;

    /// <summary>Opens the audio device. Always gives a backend: a silent one (after one warning in the log) when there
    /// is no device. Call after the window has opened, then hand it to <c>engine.Audio.Backend</c>.</summary>
    public static RaylibAudioBackend TryCreate(DebugLog log, bool muted = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("No audio device could be opened; the game runs without sound.");
        return new RaylibAudioBackend(ready) { Muted = muted };
    }

    /// <summary>True when sound really reaches a device.</summary>
    public bool IsDeviceReady { get; }

    /// <summary>Silences every voice without stopping any (the game goes on as if heard).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            RefreshVolumes();
        }
    }

    /// <summary>Voices now playing on the device.</summary>
    public int PlayingCount => _playing.Count;

    public void StartVoice(AudioVoice voice)
    {
        if (!IsDeviceReady || _disposed) return;
        StopVoice(voice);
        var playing = new Playing(voice);
        var clip = voice.Clip;
        if (voice.Time > StartOffsetThreshold && voice.Time < clip.Length - StartOffsetThreshold)
        {
            var partial = LoadSound(clip, (int)(voice.Time * clip.SampleRate));
            if (!Raylib.IsSoundValid(partial)) return;
            playing.Sound = partial;
            playing.OwnsSound = true;
        }
        else
        {
            var full = SoundFor(clip);
            if (!Raylib.IsSoundValid(full)) return;
            playing.Sound = Raylib.LoadSoundAlias(full);
        }
        _playing[voice.Id] = playing;
        Apply(playing);
        Raylib.PlaySound(playing.Sound);
        if (_paused) Raylib.PauseSound(playing.Sound);
    }

    public void StopVoice(AudioVoice voice)
    {
        if (!_playing.Remove(voice.Id, out var playing)) return;
        Release(playing);
    }

    public void UpdateVoice(AudioVoice voice)
    {
        if (_playing.TryGetValue(voice.Id, out var playing)) Apply(playing);
    }

    public void SetMasterVolume(float volume)
    {
        _master = Math.Clamp(volume, 0f, 1f);
        RefreshVolumes();
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!IsDeviceReady || _disposed) return;
        foreach (var playing in _playing.Values)
        {
            if (paused) Raylib.PauseSound(playing.Sound);
            else Raylib.ResumeSound(playing.Sound);
        }
    }

    /// <summary>Looping voices whose sound has run out start again from the top of their clip.</summary>
    public void EndFrame()
    {
        // A paused sound reports that it is not playing; it must not be taken for a loop that ran out.
        if (!IsDeviceReady || _disposed || _paused) return;
        foreach (var playing in _playing.Values)
        {
            if (!playing.Voice.Loop || Raylib.IsSoundPlaying(playing.Sound)) continue;
            if (playing.OwnsSound)
            {
                // The first pass started part-way in; from now on the whole clip repeats.
                var full = SoundFor(playing.Voice.Clip);
                if (!Raylib.IsSoundValid(full)) continue;
                Raylib.UnloadSound(playing.Sound);
                playing.Sound = Raylib.LoadSoundAlias(full);
                playing.OwnsSound = false;
                Apply(playing);
            }
            Raylib.PlaySound(playing.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsDeviceReady) return;
        foreach (var playing in _playing.Values) Release(playing);
        _playing.Clear();
        foreach (var sound in _sounds.Values)
            if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private void RefreshVolumes()
    {
        foreach (var playing in _playing.Values) Apply(playing);
    }

    private void Apply(Playing playing)
    {
        var v = playing.Voice;
        Raylib.SetSoundVolume(playing.Sound, _muted ? 0f : Math.Clamp(v.Volume * _master, 0f, 1f));
        Raylib.SetSoundPitch(playing.Sound, Math.Clamp(v.Pitch, 0.05f, 8f));
    }

    private static void Release(Playing playing)
    {
        Raylib.StopSound(playing.Sound);
        if (playing.OwnsSound) Raylib.UnloadSound(playing.Sound);
        else Raylib.UnloadSoundAlias(playing.Sound);
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        sound = LoadSound(clip, 0);
        // An invalid sound is kept too, so a clip the device refuses is not rebuilt every time.
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>A Raylib sound of the clip from a frame on, built from its float samples.</summary>
    private static unsafe Sound LoadSound(AudioClip clip, int fromFrame)
    {
        var frames = Math.Max(0, clip.Frames - fromFrame);
        if (frames == 0) return default;
        var count = frames * clip.Channels;
        // Raylib frees wave data with its own allocator.
        var data = (float*)Raylib.MemAlloc((uint)(count * sizeof(float)));
        if (data == null) return default;
        clip.Samples.AsSpan(fromFrame * clip.Channels, count).CopyTo(new Span<float>(data, count));
        var wave = new Wave
        {
            SampleCount = (uint)frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private sealed class Playing(AudioVoice voice)
    {
        public AudioVoice Voice { get; } = voice;

        public Sound Sound;

        public bool OwnsSound;
    }
}

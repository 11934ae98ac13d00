using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Audio;

/// <summary>
/// Keeps every playing voice, the master listener volume, and hands them to the audio backend.
/// <para>Each frame (after the after-update call-ins) every voice advances by frame time × pitch; a voice that is not
/// looping ends when it reaches the end of its clip, a looping one wraps. A voice begins to advance with the frame after
/// the one that started it (when the backend starts it), so the first frame never skips the sound's start. The backend
/// hears only the changes. Main-thread only.</para>
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioVoice> _stopped = new();
    private IAudioBackend _backend = new HeadlessAudioBackend();
    private float _masterVolume = 1f;
    private float _sentMasterVolume = -1f;
    private bool _paused;
    private bool _replaying;
    private int _nextId = 1;
    private bool _disposed;

    // Voices keep their own clocks; the engine only drives Update.
    internal AudioSystem(GameEngine engine) => _ = engine;

    /// <summary>The master listener volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is (the engine's pause); the backend stops its output until it is cleared.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _backend.SetPaused(value);
        }
    }

    /// <summary>Most voices that play at once; past it the oldest one-shot or point sound is cut.</summary>
    public int MaxVoices { get; set; } = 64;

    /// <summary>Every voice that is playing now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Where the voices are played. Headless (silent) unless the host sets one; the system takes ownership,
    /// disposes the one it replaces, and starts the voices that are already playing on the new one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            foreach (var v in _voices)
                if (v.Announced) _backend.StopVoice(v);
            _backend.Dispose();
            _backend = value;
            if (_paused) _backend.SetPaused(true);
            foreach (var v in _voices) v.Announced = false;
            _sentMasterVolume = -1f;
        }
    }

    /// <summary>Plays a clip once, on its own, at a point in the world (heard at full volume wherever the listener is).</summary>
    public AudioVoice? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return null;
        return StartVoice(AudioVoiceKind.AtPoint, clip, null, 0f, volume, position, pitch);
    }

    /// <summary>Raised for every voice that starts, with its volume and pitch as they start (the replay keeps them).</summary>
    public event Action<AudioVoice>? VoiceStarted;

    /// <summary>Stops one voice (a sound at a point has no source to stop it by); nothing when it has ended.</summary>
    public void Stop(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        StopVoice(voice);
    }

    /// <summary>Stops every voice, whoever plays it.</summary>
    public void StopAll()
    {
        foreach (var v in _voices.ToArray()) StopVoice(v);
    }

    internal AudioVoice StartVoice(AudioVoiceKind kind, AudioClip clip, AudioSource? source, float from, float volumeScale, Vector3? position, float pitch = 1f)
    {
        // A source's voices take their pitch from the source; a sound at a point keeps the one it was played with.
        var voice = new AudioVoice(_nextId++, kind, clip, source, from)
        {
            VolumeScale = volumeScale,
            WorldPosition = position,
            Pitch = pitch,
        };
        Refresh(voice);
        _voices.Add(voice);
        if (_voices.Count > MaxVoices) CutOldest();
        VoiceStarted?.Invoke(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!voice.IsPlaying) return;
        voice.IsPlaying = false;
        _voices.Remove(voice);
        if (voice.Announced) _stopped.Add(voice);
        if (voice.Kind == AudioVoiceKind.Main) voice.Source?.MainEnded(voice);
    }

    internal void StopVoicesOf(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count && ReferenceEquals(_voices[i].Source, source)) StopVoice(_voices[i]);
    }

    private void CutOldest()
    {
        foreach (var v in _voices)
            if (v.Kind != AudioVoiceKind.Main) { StopVoice(v); return; }
    }

    /// <summary>Copies what the voice's source says now into the voice.</summary>
    private void Refresh(AudioVoice v)
    {
        var s = v.Source;
        switch (v.Kind)
        {
            case AudioVoiceKind.Main:
                v.Volume = s!.Mute || (_replaying && s.MuteDuringReplay) ? 0f : Clamp01(s.Volume);
                v.Pitch = s.Pitch;
                v.Loop = s.Loop;
                break;
            case AudioVoiceKind.OneShot:
                v.Volume = s!.Mute || (_replaying && s.MuteDuringReplay) ? 0f : Clamp01(s.Volume * v.VolumeScale);
                v.Pitch = s.Pitch;
                break;
            default:
                v.Volume = Clamp01(v.VolumeScale);
                break;
        }
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);

    /// <param name="replaying">The instant replay has the frame: sources that ask for it are muted.</param>
    internal void Update(float dt, bool replaying = false)
    {
        _replaying = replaying;
        // Backwards, so voices that end can leave the list as it is walked.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var s = v.Source;
            if (s != null && (!s.IsActiveAndEnabled || (v.Kind == AudioVoiceKind.Main && !ReferenceEquals(s.Clip, v.Clip))))
            {
                StopVoice(v);
                continue;
            }
            Refresh(v);
            if (!v.Announced) continue;
            v.Time += dt * Math.Max(0f, v.Pitch);
            var length = v.Clip.Length;
            // Within half a sample of the end counts as the end, so float sums of frame times land on it.
            if (v.Time < length - 0.5f / v.Clip.SampleRate) continue;
            if (v.Loop && length > 0f) v.Time %= length;
            else
            {
                // Ended within this frame: the backend's sound ran out on its own, but it still hears the stop.
                StopVoice(v);
            }
        }
        SendChanges();
    }

    private void SendChanges()
    {
        foreach (var v in _stopped) _backend.StopVoice(v);
        _stopped.Clear();
        if (_sentMasterVolume != _masterVolume)
        {
            _sentMasterVolume = _masterVolume;
            _backend.SetMasterVolume(_masterVolume);
        }
        foreach (var v in _voices)
        {
            if (!v.Announced)
            {
                v.Announced = true;
                Remember(v);
                _backend.StartVoice(v);
            }
            else if (v.SentVolume != v.Volume || v.SentPitch != v.Pitch || v.SentLoop != v.Loop)
            {
                Remember(v);
                _backend.UpdateVoice(v);
            }
        }
        _backend.EndFrame();
    }

    private static void Remember(AudioVoice v)
    {
        v.SentVolume = v.Volume;
        v.SentPitch = v.Pitch;
        v.SentLoop = v.Loop;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopAll();
        foreach (var v in _stopped) _backend.StopVoice(v);
        _stopped.Clear();
        _backend.Dispose();
    }
}

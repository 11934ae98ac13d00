/*
 * Music and effects take separate paths here. Start builds the sources, and until then the play
 * methods find null fields and return without a sound. PlayMusic starts a clip directly when the
 * current source is idle; otherwise Crossfade brings it up on the other source and makes that one
 * current once the fade ends. A request made during a fade is dropped, not queued. Both settings
 * live in the preference store rather than in fields: the effects setting is read on every
 * PlaySoundEffect call, while the music setting is pushed onto the sources as a mute.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Audio;

/// <summary>Plays all sound of the game: two music sources that crossfade, one effect source, and the two sound settings.</summary>
public sealed partial class PelvarAudio : Component
{
    private static PelvarAudio? _instance;

    public float DefaultMusicVolume = 1f;
    public float DefaultMusicPitch = 1f;
    /// <summary>
    /// Also scales the collapse rumble in RubbleSounds, so changing it shifts more than the
    /// one-shots played here.
    /// </summary>
    public float DefaultSoundEffectVolume = 0.5f;
    public float DefaultSoundEffectPitch = 1f;
    public float CrossfadeDuration = 2f;

    private List<AudioSource> _musicAudioSources = new();
    private AudioSource? _currentMusicAudioSource;
    private AudioClip? _currentlyPlayingAudioClip;
    private AudioSource? _soundEffectAudioSource;
    /// <summary>
    /// True from the start of Crossfade until its tween completes; PlayMusic refuses requests
    /// meanwhile, so two fades cannot fight over the two sources.
    /// </summary>
    private bool _crossFading;

    public static PelvarAudio? Instance => _instance;

    private static Engine.Persistence.PreferenceStore Prefs => GameEngine.Current.Prefs;

    public bool IsSoundFxActive
    {
        get => StoredNumber.Switch("IsSoundFxActive", defaultOn: true);
        // Only stores the value. The master volume is set separately, by OnAwake at startup and by
        // SliderToogleSoundFX after a change.
        set => Prefs.SetInt("IsSoundFxActive", value ? 1 : 0);
    }

    public bool IsMusicActive
    {
        get => StoredNumber.Switch("IsMusicActive", defaultOn: true);
        set
        {
            Prefs.SetInt("IsMusicActive", value ? 1 : 0);
            ApplyMusicSetting();
        }
    }

    /// <summary>The music source now in use (tests and tools read it).</summary>
    public AudioSource? CurrentMusicSource => _currentMusicAudioSource;

    public AudioSource? SoundEffectSource => _soundEffectAudioSource;

    public IReadOnlyList<AudioSource> MusicSources => _musicAudioSources;

    public bool IsCrossFading => _crossFading;

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake()
    {
        IsSoundFxActive = IsSoundFxActive;
        // Written straight to the store because the property's setter would also apply the mute,
        // and no source exists yet; SetupAudioSources applies it.
        Prefs.SetInt("IsMusicActive", IsMusicActive ? 1 : 0);
        Engine.Audio.MasterVolume = IsSoundFxActive ? 1f : 0f;
    }

    protected override void Start() => SetupAudioSources();

    private void SetupAudioSources()
    {
        _musicAudioSources = new List<AudioSource>();
        for (var i = 0; i < 2; i++)
        {
            var o = new SceneObject($"MusicAudioSource{_musicAudioSources.Count + 1}");
            var source = o.AddComponent<AudioSource>();
            o.Transform.SetParent(Transform, worldPositionStays: false);
            _musicAudioSources.Add(source);
        }
        var fx = new SceneObject("SoundEffectAudioSource");
        _soundEffectAudioSource = fx.AddComponent<AudioSource>();
        fx.Transform.SetParent(Transform, worldPositionStays: false);
        _currentMusicAudioSource = _musicAudioSources[0];
        ApplyMusicSetting();
    }

    public void PlaySoundEffect(AudioClip? soundEffect, float pitchOverride = 1.0f)
    {
        if (!IsSoundFxActive || soundEffect == null || _soundEffectAudioSource == null) return;
        // Exactly 1 means "no override": with the default pitch of 1 the result varies between
        // about 0.9 and 1.1, while an override of 1.2 is used as given.
        var pitch = pitchOverride == 1.0f ? DefaultSoundEffectPitch + Engine.RandomFor("sound pitch").Range(-0.1f, 0.1f) : pitchOverride;
        _soundEffectAudioSource.Pitch = pitch;
        _soundEffectAudioSource.PlayOneShot(soundEffect, DefaultSoundEffectVolume);
    }

    public void PlayMusic(AudioClip? musicClip, float volumeOverride = 0.0f, float pitchOverride = 0.0f, bool loop = false)
    {
        if (musicClip == null || _crossFading || _currentMusicAudioSource == null) return;
        if (_currentlyPlayingAudioClip != null && ReferenceEquals(_currentlyPlayingAudioClip, musicClip)) return;
        if (_currentMusicAudioSource.IsPlaying)
        {
            Crossfade(musicClip, volumeOverride, pitchOverride);
            return;
        }
        var s = _currentMusicAudioSource;
        s.Clip = musicClip;
        // Zero stands for "use the default", here and for pitch, so a caller cannot ask for
        // silence this way: SoundManager's initial 0 plays at volume 1.
        s.Volume = volumeOverride == 0 ? DefaultMusicVolume : volumeOverride;
        s.Pitch = pitchOverride == 0 ? DefaultMusicPitch : pitchOverride;
        s.Time = 0;
        s.Loop = loop;
        s.Play();
        _currentlyPlayingAudioClip = musicClip;
    }

    /// <summary>
    /// Crossfade calls this while the current source is playing, so the idle one found is the other
    /// of the pair.
    /// </summary>
    private AudioSource? GetAvailableAudioSource()
    {
        foreach (var s in _musicAudioSources)
            if (!s.IsPlaying) return s;
        return null;
    }

    private void Crossfade(AudioClip musicClip, float volumeOverride, float pitchOverride)
    {
        _crossFading = true;
        var next = GetAvailableAudioSource();
        if (next == null)
        {
            // Both sources busy: nothing to fade into, so the request is dropped like one made during a fade.
            _crossFading = false;
            return;
        }
        next.Clip = musicClip;
        next.Volume = 0;
        next.Pitch = pitchOverride == 0 ? DefaultMusicPitch : pitchOverride;
        next.Time = 0;
        next.Play();
        var current = _currentMusicAudioSource!;
        // Both tweens run together over CrossfadeDuration. Until they finish, CurrentMusicSource
        // still returns the outgoing source.
        Engine.Tweens.Sequence()
            .Append(current.TweenVolume(0f, CrossfadeDuration))
            .Join(next.TweenVolume(volumeOverride == 0 ? DefaultMusicVolume : volumeOverride, CrossfadeDuration))
            .OnComplete(() =>
            {
                // Stopping frees this source for the next fade; left playing at volume 0, it would
                // make GetAvailableAudioSource return null and the next request would be lost.
                current.Stop();
                _currentMusicAudioSource = next;
                _crossFading = false;
                _currentlyPlayingAudioClip = musicClip;
            })
            .Play();
    }

    /// <summary>The music setting mutes the music sources; the effects and the master volume are left alone.</summary>
    private void ApplyMusicSetting()
    {
        // PlayMusic ignores the setting, so a track requested while music is off still starts,
        // muted, and lifting the mute needs no new request.
        var mute = !IsMusicActive;
        foreach (var s in _musicAudioSources) s.Mute = mute;
    }
}

using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Audio;

/// <summary>The bank of the game's sound clips, one field per use; starts the main music.</summary>
public sealed class SoundManager : Component
{
    private static SoundManager? _instance;

    public AudioClip? MainMusic;
    [Serialized] private float _mainMusicVolume = 0f;
    // The main music is a loop; played once it would leave the game silent after half a minute.
    [Serialized] private bool _loopMainMusic = true;
    public AudioClip? OnButtonPressedSound;
    public AudioClip? OnButtonReleasedSound;
    public AudioClip? EarnStarSound;
    public AudioClip? OnSelectBombTypeSound;
    public AudioClip? BarrelExplosionSound;
    public AudioClip? BombLandSound;
    public AudioClip? WinSound;
    public AudioClip? LoseSound;
    // The rubble of a collapse (RubbleSounds): variations of each kind of hit, and the rumble under a big fall.
    public AudioClip[] StoneKnockSounds = [];
    public AudioClip[] CrumbleSounds = [];
    public AudioClip[] HeavyFallSounds = [];
    public AudioClip? CollapseRumbleSound;

    public static SoundManager? Instance => _instance;

    protected override void Awake() => ServiceSingleton.Register(ref _instance, this);

    protected override void Start() => PelvarAudio.Instance!.PlayMusic(MainMusic, _mainMusicVolume, 0, _loopMainMusic);
}

using Blastyard.Engine.Audio;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Game.Audio;

/// <summary>Plays the confetti blast sound and the confetti haptic at the moment its effect starts.</summary>
[RequiresComponent(typeof(ParticleSystem))]
public sealed class ConfettiCallback : Component
{
    [Serialized] private float _delayOffset = 0f;
    [Serialized] private AudioClip? _confettiBlastAudioClip;
    private ParticleSystem? _particleSystem;

    protected override void Awake() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void OnEnable() => Invoke("OnParticleStart", _particleSystem!.Main.StartDelay.Constant + _delayOffset);

    private void OnParticleStart()
    {
        // An effect played where no services run (a preview, the sandbox) stays silent.
        PelvarAudio.Instance?.PlaySoundEffect(_confettiBlastAudioClip, 1.0f);
        PelvarHaptic.Instance?.ConfettiHit();
    }
}

using System.Collections;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Audio;

/// <summary>Plays a clip at the camera when the effect on its object actually starts, after the effect's start delay.</summary>
[RequiresComponent(typeof(ParticleSystem))]
public sealed class TapSoundHandler : Component
{
    [Serialized] private AudioClip? _tapSound;
    private ParticleSystem? _ps;
    private float _delayTime;

    protected override void OnEnable() => StartTask(PlayTapSound());

    private IEnumerator PlayTapSound()
    {
        _ps = GetComponent<ParticleSystem>();
        _delayTime = _ps!.Main.StartDelay.Constant;
        yield return new WaitSeconds(_delayTime);
        // Straight to the engine: the sound-effects setting does not silence it, only the master volume does.
        if (_tapSound != null && Camera.Main is { } cam) Engine.Audio.PlayClipAtPoint(_tapSound, cam.Transform.Position);
    }
}

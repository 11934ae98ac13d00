using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Game.Audio;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>The laser object a laser bomb leaves behind; its animation starts the hum through this.</summary>
public sealed class LaserEmitter : Component
{
    [Serialized] private AudioClip? _humSound;

    /// <summary>Called by the laser's clip; the effects setting mutes it like every sound effect.</summary>
    public void PlayHum() => PelvarAudio.Instance?.PlaySoundEffect(_humSound, 1f);
}

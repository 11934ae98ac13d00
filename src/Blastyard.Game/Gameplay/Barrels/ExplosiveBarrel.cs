using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Audio;
using Blastyard.Game.Cameras;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Gameplay.Barrels;

/// <summary>
/// A red barrel standing in a level: it goes off the moment its own fracture body is let go (a bomb's blast, another
/// barrel's, the building coming down on it), and its blast can set off the building and further barrels in turn.
/// </summary>
public sealed class ExplosiveBarrel : Component
{
    [Serialized] private FractureBody? _barrelRigid;
    [Serialized] private ParticleSystemMultiplier? _explosionParticles;
    [Serialized] private BlastEmitter? _blastEmitter;

    public FractureBody? BarrelRigid => _barrelRigid;

    protected override void OnEnable()
    {
        if (_barrelRigid != null) _barrelRigid.OnActivated += Explode;
    }

    protected override void OnDisable()
    {
        if (_barrelRigid != null) _barrelRigid.OnActivated -= Explode;
    }

    /// <summary>The barrel's body came loose: shake, flash, bang, blast, and the barrel is gone.</summary>
    public void Explode(FractureBody rigid)
    {
        DemolitionManager.Instance?.ShakeCamera();
        if (_explosionParticles != null)
        {
            // The effect outlives the barrel.
            _explosionParticles.Transform.SetParent(null, worldPositionStays: true);
            _explosionParticles.PlayExplosionEffect(1f);
        }
        PelvarAudio.Instance?.PlaySoundEffect(SoundManager.Instance?.BarrelExplosionSound, 1f);
        _blastEmitter?.Explode(0f);
        Destroy(SceneObject);
    }
}

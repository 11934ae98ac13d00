using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>A small bomb thrown by a cluster bomb: a real body that bounces off the ground and goes off on a building piece.</summary>
public sealed class BombSpawnedCluster : BombStandard
{
    [Serialized] private RigidBody? _rigidbody;

    public Collider? Collider;

    private bool _hasExploded;

    public bool HasExploded => _hasExploded;

    public RigidBody? Body => _rigidbody;

    /// <summary>The throw: one impulse, its vertical part made non-negative and scaled; the force itself is not used.</summary>
    public void AddForce(Vector3 directionOffset, float thrownForce, float upwardsModifier) =>
        _rigidbody?.AddImpulse(ClusterThrow.Impulse(directionOffset, upwardsModifier));

    protected override void OnContactBegin(Contact contact) => Touch(contact);

    protected override void OnContactStay(Contact contact) => Touch(contact);

    private void Touch(Contact contact)
    {
        if (_hasExploded || !contact.Other.CompareTag(GameLayers.DestructableTag)) return;
        _hasExploded = true;
        ExplodeBomb();
    }
}

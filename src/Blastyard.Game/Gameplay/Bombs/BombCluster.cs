using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// A bomb that does not blast itself: it throws a spread of small bombs from its spot, into the building, and goes
/// half a second later. Each small bomb goes off when it touches a building piece or when its short fuse runs out.
/// </summary>
public sealed class BombCluster : BombBase
{
    /// <summary>Seconds the cluster bomb stays after throwing its small bombs.</summary>
    public const float RemoveDelay = 0.5f;

    [Serialized] private BlastEmitter? _blastEmitter;

    [Serialized] private Template? _bombsToSpawn;

    [Serialized] private int _numberOfAdditionalBombsToSpawn;

    [Serialized] private float _thrownForce = 5f;

    [Serialized] private float _randomSpawnClusterOffset = 5f;

    public float upwardsModifier;

    /// <summary>The small bombs' fuse, in seconds.</summary>
    [Serialized] private float _bombHeight = 1.5f;

    public bool OverrideValue;

    [Serialized] private Transform? _forwardDirection;

    public Vector3 randomOffset;

    /// <summary>Debug switch: throws once from where the bomb stands, without removing it.</summary>
    public bool throwBombs;

    [Serialized] private ParticleSystem? _smokePoofParticles;

    /// <summary>
    /// How far out of the surface the small bombs start: at the bomb's own spot they would start inside the piece
    /// it sits on and go off before they fly.
    /// </summary>
    [Serialized] private float _spawnLift = 0.35f;

    /// <summary>The small bombs thrown so far.</summary>
    public List<BombSpawnedCluster> Thrown { get; } = new();

    public BlastEmitter? BlastEmitter => _blastEmitter;

    /// <summary>The small bomb it throws.</summary>
    public Template? SubBombTemplate => _bombsToSpawn;

    /// <summary>How many small bombs one explosion throws.</summary>
    public int SubBombCount => _numberOfAdditionalBombsToSpawn;

    /// <summary>The small bombs' fuse, in seconds.</summary>
    public float SubBombFuse => _bombHeight;

    /// <summary>How this bomb throws its small bombs.</summary>
    public ClusterThrow Throw => new(_randomSpawnClusterOffset, upwardsModifier, _spawnLift);

    public Transform? ForwardDirection => _forwardDirection;

    public ParticleSystem? SmokePoofParticles => _smokePoofParticles;

    protected override void ExplodeBomb()
    {
        if (SceneObject.IsDestroyPending) return;
        SpawnBombs();
        Invoke(() => Destroy(SceneObject), RemoveDelay);
    }

    public void SpawnBombs()
    {
        if (_bombsToSpawn == null) return;
        // The spread follows from where the bomb went off and nothing else: the same layout throws the same small
        // bombs in every play, whatever was drawn for sounds, particles or shakes before.
        var spread = GameRandom.At(Transform.Position, "cluster spread");
        for (var i = 0; i < _numberOfAdditionalBombsToSpawn; i++)
        {
            var at = Throw.Start(Transform.Position, Transform.Rotation);
            var copy = Engine.Resources.Instantiate(_bombsToSpawn, at, Quaternion.Identity);
            copy.Transform.Rotation = Transform.Rotation;
            var bomb = copy.GetComponent<BombSpawnedCluster>();
            if (bomb == null)
            {
                Engine.Log.Error($"BombCluster on '{Transform.Path}': the template \"{_bombsToSpawn.Path}\" has no BombSpawnedCluster.");
                Destroy(copy);
                return;
            }
            Vector3 offset;
            if (OverrideValue) offset = randomOffset;
            else
            {
                var r = spread.Range(-_randomSpawnClusterOffset, _randomSpawnClusterOffset);
                offset = ClusterThrow.Offset(copy.Transform.Rotation, r);
                randomOffset = offset;
            }
            bomb.AddForce(offset, _thrownForce, upwardsModifier);
            bomb.BombCountDownDelay = _bombHeight;
            bomb.StartBombCountDown();
            Thrown.Add(bomb);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!throwBombs) return;
        throwBombs = false;
        SpawnBombs();
    }
}

/*
 * Turns the selected bomb type into a bomb in flight and leaves the stock alone, which
 * CheckIfCanFireBomb lowers separately.
 */
using System.Numerics;

namespace Blastyard.Game.Gameplay.Bombs;

public sealed partial class BombManager
{
    /// <summary>Creates a bomb of the selected type at the throw point and starts its flight to the target.</summary>
    public BombBase? SpawnBomb(Vector3 bombSpawnLocation, Vector3 desiredPositionToMoveTo, Quaternion desiredRotation)
    {
        var type = CurrentBombType;
        // UpdateBombType stores any number unchecked, so the range is tested before the array is
        // read.
        if (type < 0 || type >= _bombPrefabs.Length || _bombPrefabs[type] is not { } template)
        {
            Engine.Log.Error($"BombManager.SpawnBomb: bomb type {type} has no template (0 to {_bombPrefabs.Length - 1}).");
            return null;
        }
        var copy = Engine.Resources.Instantiate(template, bombSpawnLocation, Quaternion.Identity);
        copy.Transform.Rotation = desiredRotation;
        var bomb = copy.GetComponent<BombBase>();
        if (bomb == null)
        {
            Engine.Log.Error($"BombManager.SpawnBomb: the template \"{template.Path}\" has no bomb component.");
            Destroy(copy);
            return null;
        }
        // List order sets the stagger at detonation: a bomb at index 2 gets a countdown of 2 × 0.4
        // = 0.8 seconds, even if still flying.
        AddToActiveBombs(bomb);
        bomb.MoveToTargetPosition(desiredPositionToMoveTo);
        return bomb;
    }
}

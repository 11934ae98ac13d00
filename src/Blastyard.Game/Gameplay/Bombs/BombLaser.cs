using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering.Animation;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// A bomb that fires a laser: it leaves its laser object behind, turned to the world's axes, and starts its
/// animation; the beams cut what they pass. The bomb itself makes no blast, no shake and no sound.
/// </summary>
public sealed class BombLaser : BombBase
{
    /// <summary>Seconds the bomb and its laser stay after firing.</summary>
    public const float RemoveDelay = 2f;

    public const string FireTrigger = "FireLaser";

    [Serialized] private Animator? _laserAnimator;

    [Serialized] private Transform? _laserHolder;

    public Transform? LaserHolder => _laserHolder;

    protected override void ExplodeBomb()
    {
        if (SceneObject.IsDestroyPending) return;
        _laserAnimator?.SetTrigger(FireTrigger);
        if (_laserHolder != null)
        {
            _laserHolder.SetParent(null, worldPositionStays: true);
            _laserHolder.Rotation = Quaternion.Identity;
        }
        DestroyBomb();
    }

    protected override void DestroyBomb()
    {
        var holder = _laserHolder;
        Invoke(() =>
        {
            if (holder != null) Destroy(holder.SceneObject);
            Destroy(SceneObject);
        }, RemoveDelay);
    }
}

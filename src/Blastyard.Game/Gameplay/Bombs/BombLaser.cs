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

    /// <summary>
    /// Where the laser of a bomb placed at <paramref name="position"/>, turned by <paramref name="rotation"/>, will
    /// stand once fired (a little out from the surface the bomb sits on): the origin of its cut.
    /// </summary>
    public Vector3 LaserOriginAt(Vector3 position, Quaternion rotation) =>
        _laserHolder == null ? position : position + Vector3.Transform(_laserHolder.LocalPosition, rotation);

    /// <summary>How far the laser's beams reach at their longest, in world units: read from its firing clip.</summary>
    public float Reach
    {
        get
        {
            var reach = 0f;
            foreach (var clip in _laserAnimator?.Clips ?? [])
            {
                if (clip.TriggerName != FireTrigger) continue;
                foreach (var track in clip.Tracks)
                    if (track.Property == AnimatedProperty.Scale && _laserAnimator!.Transform.Find(track.Path)?.SceneObject.GetComponent<LaserBeam>() != null)
                        foreach (var key in track.Keys) reach = MathF.Max(reach, MathF.Abs(key.Value.Z));
            }
            return reach;
        }
    }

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

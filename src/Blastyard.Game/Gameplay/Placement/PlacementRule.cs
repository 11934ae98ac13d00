using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>
/// What a click through a screen point would do, worked out without doing it: recall the bomb under the pointer, or
/// place up to two bombs, one on the first building piece the ray meets and one on the first interior surface behind
/// it. Placement acts on it; a hover preview or a replay can ask the same question.
/// </summary>
public static class PlacementRule
{
    /// <summary>Two bombs closer than this to the last placement are one too many while a bomb is placed.</summary>
    public const float MinimumSpacing = 1.0f;

    /// <summary>The ray from the camera through a screen point (window pixels).</summary>
    public static Ray RayThrough(Camera camera, Vector2 screenPoint) => camera.ScreenPointToRay(screenPoint);

    /// <summary>The placed bomb the ray meets first, if any.</summary>
    public static BombBase? BombUnder(PhysicsWorld physics, Ray ray, float distance, int bombMask)
    {
        if (!physics.Raycast(ray, out var hit, distance, bombMask)) return null;
        return hit.SceneObject.GetComponentInParent<BombBase>();
    }

    /// <summary>
    /// Where the click would put bombs, in order: at most one per layer mask, each checked against the spacing from
    /// <paramref name="lastPlacement"/> (which the previous spot of the same click replaces) while bombs are placed,
    /// and no more than <paramref name="bombsLeft"/>.
    /// </summary>
    public static List<PlacementSpot> Spots(PhysicsWorld physics, Ray ray, float distance, ReadOnlySpan<int> layerMasks,
        Vector3 lastPlacement, int placedBombs, int bombsLeft, Vector3 cameraForward)
    {
        var spots = new List<PlacementSpot>();
        foreach (var mask in layerMasks)
        {
            if (!physics.Raycast(ray, out var hit, distance, mask)) continue;
            if (Vector3.Distance(lastPlacement, hit.Point) < MinimumSpacing && placedBombs > 0) continue;
            if (bombsLeft <= 0) continue;
            spots.Add(new PlacementSpot(hit.Point, hit.Normal, RotationInto(hit.Normal, cameraForward), hit.Collider));
            lastPlacement = hit.Point;
            placedBombs++;
            bombsLeft--;
        }
        return spots;
    }

    /// <summary>
    /// Why a click through <paramref name="ray"/> that placed nothing placed nothing, and where it met the world:
    /// a surface that takes bombs under it means the spacing or the stock refused it; anything else (the ground, the
    /// scenery, an opening onto sky) has nothing to stick to.
    /// </summary>
    public static PlacementMiss Miss(PhysicsWorld physics, Ray ray, float distance, int placeableMask, int bombMask, bool stockLeft, Vector2 screenPoint)
    {
        if (physics.Raycast(ray, out var surface, distance, placeableMask))
            return new PlacementMiss(surface.Point, surface.Normal, screenPoint, stockLeft ? PlacementMiss.TooClose : PlacementMiss.NoneLeft);
        if (physics.Raycast(ray, out var hit, distance, LayerMasks.DefaultRaycastLayers & ~bombMask))
            return new PlacementMiss(hit.Point, hit.Normal, screenPoint, PlacementMiss.NothingToStickTo);
        return new PlacementMiss(null, -ray.Direction, screenPoint, PlacementMiss.NothingToStickTo);
    }

    /// <summary>
    /// A rotation that looks into a surface (forward along the reversed normal) with world up as up; on floors and
    /// ceilings, where that is undefined, the camera's forward serves as up.
    /// </summary>
    public static Quaternion RotationInto(Vector3 normal, Vector3 cameraForward)
    {
        var forward = normal.LengthSquared() < 1e-12f ? -Vector3.UnitY : -Vector3.Normalize(normal);
        var up = Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(forward, up)) > 0.999f) up = cameraForward;
        return EulerMath.LookRotation(forward, up);
    }
}

using System.Numerics;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>
/// A click that placed nothing: where its ray met the world (null when it met only sky), the pointer's screen point,
/// and the short line that says why.
/// </summary>
public sealed record PlacementMiss(Vector3? Point, Vector3 Normal, Vector2 ScreenPoint, string Line)
{
    public const string NothingToStickTo = "Nothing to stick to there";
    public const string TooClose = "Too close to the last bomb";
    public const string NoneLeft = "No bombs of this kind left";
}

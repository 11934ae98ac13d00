using System.Numerics;

namespace Blastyard.Game.Build;

/// <summary>
/// A level's camera framing: the camera rig's place and turn in the world, and the main camera's place and turn
/// under it (Euler angles in degrees, as a level file writes them).
/// </summary>
public readonly record struct BuildView(Vector3 RigPosition, Vector3 RigRotation, Vector3 CameraPosition, Vector3 CameraRotation)
{
    // The cottage's framing: from the front right, a little above, looking down 18°.
    private static readonly Vector3 FromFrontRight = Vector3.Normalize(new Vector3(5.06f, 3.29f, 8.77f));
    private static readonly Vector3 LookingDown = new(-18f, 30f, 0f);

    /// <summary>A framing that shows every structure of <paramref name="plan"/> in an upright window.</summary>
    public static BuildView Framing(BuildPlan plan)
    {
        var (centre, radius, height) = plan.Bounds();
        // An upright window is narrow: the building's width decides how far back the camera stands.
        var distance = 4.2f * MathF.Max(radius, height * 0.8f) + 2f;
        return new BuildView(centre with { Y = MathF.Max(1f, height * 0.45f) }, Vector3.Zero, FromFrontRight * distance, LookingDown);
    }
}

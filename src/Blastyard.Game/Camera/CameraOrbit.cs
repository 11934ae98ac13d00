using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Game.Cameras;

/// <summary>
/// A view that orbits a pivot: where the camera stands (heading, height angle and distance from the pivot) and what
/// it looks at, with the verbs that move it (<see cref="Orbit"/>, <see cref="Pan"/>, <see cref="Zoom"/>,
/// <see cref="Reset"/>) kept within a level's limits of its starting view. It reads no input. All positions are in
/// one space (the camera's parent's), so the rig carrying the camera can still turn and slide it.
/// </summary>
public sealed class CameraOrbit
{
    /// <summary>The view the level starts with, that <see cref="Reset"/> returns to.</summary>
    public CameraOrbitPose Home { get; private set; }

    /// <summary>The view now.</summary>
    public CameraOrbitPose Pose { get; private set; }

    /// <summary>Lowest and highest angle (degrees) of the camera above the pivot's level: never from below, never straight down.</summary>
    public float MinElevation = 3f, MaxElevation = 80f;

    /// <summary>Nearest and furthest the camera comes, as shares of the starting distance.</summary>
    public float MinZoom = 0.35f, MaxZoom = 2.5f;

    /// <summary>How far the pivot may be panned from where it started, as a share of the starting distance.</summary>
    public float PanReach = 0.6f;

    /// <summary>The lowest the pivot may go (the ground's height in the same space).</summary>
    public float MinPivotHeight = float.NegativeInfinity;

    public CameraOrbit(CameraOrbitPose home)
    {
        Home = home;
        Pose = home;
    }

    /// <summary>
    /// The orbit of a camera standing at <paramref name="position"/> with <paramref name="rotation"/>, about the point of
    /// its line of sight nearest to <paramref name="centre"/> (what it is framed on); null when that point is not in front of it.
    /// </summary>
    public static CameraOrbit? Looking(Vector3 position, Quaternion rotation, Vector3 centre, float minDistance = 0.5f)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var along = Vector3.Dot(centre - position, forward);
        if (along < minDistance) return null;
        var pivot = position + forward * along;
        var offset = position - pivot;
        var elevation = MathF.Asin(Math.Clamp(offset.Y / along, -1f, 1f)) * 180f / MathF.PI;
        var heading = MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
        return new CameraOrbit(new CameraOrbitPose(pivot, heading, elevation, along));
    }

    /// <summary>Turns the camera about the pivot: degrees of heading and of height angle, the latter within its limits.</summary>
    public void Orbit(float heading, float elevation) =>
        Set(Pose with { Heading = Pose.Heading + heading, Elevation = Pose.Elevation + elevation });

    /// <summary>Moves the pivot (and the camera with it) by <paramref name="delta"/>, within its reach of the start.</summary>
    public void Pan(Vector3 delta) => Set(Pose with { Pivot = Pose.Pivot + delta });

    /// <summary>
    /// Brings the camera nearer (<paramref name="factor"/> below 1) or further, toward or away from
    /// <paramref name="toward"/> (a point in view, such as the one under the pointer), which stays where it is in the
    /// picture; about the pivot when none is given. The distance stays within its limits.
    /// </summary>
    public void Zoom(float factor, Vector3? toward = null)
    {
        if (!(factor > 0f) || !float.IsFinite(factor)) return;
        var distance = Math.Clamp(Pose.Distance * factor, Home.Distance * MinZoom, Home.Distance * MaxZoom);
        var f = distance / Pose.Distance;
        var q = toward ?? Pose.Pivot;
        Set(Pose with { Pivot = q + (Pose.Pivot - q) * f, Distance = distance });
    }

    /// <summary>Back to the level's view.</summary>
    public void Reset() => Pose = Home;

    /// <summary>Takes <paramref name="pose"/> as the level's view (its framing changed) and shows it.</summary>
    public void Rehome(CameraOrbitPose pose)
    {
        Home = pose;
        Pose = pose;
    }

    /// <summary>Takes <paramref name="pose"/> as the view now (the camera was moved by other means), the level's view unchanged.</summary>
    public void Show(CameraOrbitPose pose) => Pose = pose;

    /// <summary>Where the camera stands now.</summary>
    public Vector3 Position => Pose.Position;

    /// <summary>The camera's turn now: looking at the pivot, level, no roll.</summary>
    public Quaternion Rotation => EulerMath.FromEuler(-Pose.Elevation, Pose.Heading, 0f);

    private void Set(CameraOrbitPose pose)
    {
        var pivot = pose.Pivot;
        var fromHome = pivot - Home.Pivot;
        var reach = Home.Distance * PanReach;
        if (fromHome.Length() > reach) pivot = Home.Pivot + Vector3.Normalize(fromHome) * reach;
        if (pivot.Y < MinPivotHeight) pivot.Y = MinPivotHeight;
        Pose = pose with
        {
            Pivot = pivot,
            Elevation = Math.Clamp(pose.Elevation, MinElevation, MaxElevation),
            Distance = Math.Clamp(pose.Distance, Home.Distance * MinZoom, Home.Distance * MaxZoom),
        };
    }
}

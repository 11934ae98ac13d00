using System.Numerics;

namespace Blastyard.Game.Cameras;

/// <summary>
/// One orbiting view: the pivot looked at, the camera's heading round it (degrees, 0 along +Z, growing toward +X),
/// its height angle above the pivot's level (degrees) and its distance.
/// </summary>
public readonly record struct CameraOrbitPose(Vector3 Pivot, float Heading, float Elevation, float Distance)
{
    /// <summary>Where the camera stands.</summary>
    public Vector3 Position
    {
        get
        {
            var h = Heading * MathF.PI / 180f;
            var e = Elevation * MathF.PI / 180f;
            return Pivot + Distance * new Vector3(MathF.Cos(e) * MathF.Sin(h), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(h));
        }
    }
}

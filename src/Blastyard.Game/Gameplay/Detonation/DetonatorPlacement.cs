using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;

namespace Blastyard.Game.Gameplay.Detonation;

/// <summary>
/// Stands the toy detonator on the ground in the gameplay view's <see cref="DetonatorSpot"/>, turned to the camera
/// and made smaller when it would not fit there, each time the camera or the spot moves (the finish orbit too, so the
/// toy never stands in front of what the result shows).
/// The level's own scale for the toy is the largest it is shown at.
/// </summary>
public sealed class DetonatorPlacement : Component
{
    // Share of the spot kept free on each side, so the toy's shadow and the hand's swing stay inside it too.
    private const float Inset = 0.06f;

    // Farther than this the ground is too far off to stand a toy on (the spot looks at the horizon).
    private const float MaxDistance = 80f;

    private float _groundY;
    private float _levelScale;
    private (Vector3, Quaternion, UiRect, int, int)? _placedFor;

    /// <summary>The toy's rectangle on screen (window pixels), or null when the camera does not see it.</summary>
    public UiRect? ScreenRect(Camera camera) => ScreenBox.Of(camera, Boxes());

    protected override void Awake()
    {
        _groundY = Transform.Position.Y;
        _levelScale = Transform.LocalScale.X;
    }

    protected override void LateUpdate()
    {
        if (DetonatorSpot.Current is not { } spot || Camera.Main is not { } camera) return;
        var rect = spot.Rect;
        var key = (camera.Transform.Position, camera.Transform.Rotation, rect, Engine.Screen.Width, Engine.Screen.Height);
        if (key == _placedFor) return;
        _placedFor = key;
        Place(camera, rect);
    }

    private void Place(Camera camera, UiRect spot)
    {
        if (spot.Width <= 0 || spot.Height <= 0) return;
        var room = new UiRect(spot.X + spot.Width * Inset, spot.Y + spot.Height * Inset, spot.Width * (1 - 2 * Inset), spot.Height * (1 - 2 * Inset));
        var forward = camera.Transform.Forward;
        // The toy's face (its +z) turned to the camera.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));
        var aim = new Vector2(room.Center.X, room.YMax);
        var scale = _levelScale;
        // Standing it somewhere moves its picture a little: a few rounds of aim, measure, correct.
        for (var round = 0; round < 4; round++)
        {
            if (!Stand(camera, aim, facing, scale)) return;
            if (ScreenRect(camera) is not { } shown || shown.Width <= 0 || shown.Height <= 0) return;
            scale = MathF.Min(_levelScale, scale * MathF.Min(room.Width / shown.Width, room.Height / shown.Height));
            aim += new Vector2(room.Center.X - shown.Center.X, room.YMax - shown.YMax);
        }
        Stand(camera, aim, facing, scale);
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.Refresh();
    }

    /// <summary>Stands the toy on the ground under a screen point; false when the ground is not there.</summary>
    private bool Stand(Camera camera, Vector2 aim, Quaternion facing, float scale)
    {
        var ray = camera.ScreenPointToRay(aim);
        if (ray.Direction.Y > -1e-3f) return false;
        var distance = (_groundY - ray.Origin.Y) / ray.Direction.Y;
        if (distance <= 0 || distance > MaxDistance) return false;
        Transform.Position = ray.Origin + ray.Direction * distance;
        Transform.Rotation = facing;
        Transform.LocalScale = new Vector3(scale);
        return true;
    }

    private IEnumerable<Bounds> Boxes()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.Enabled) yield return r.Bounds;
    }
}

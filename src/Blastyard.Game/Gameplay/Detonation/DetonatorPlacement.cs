using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.UI;

namespace Blastyard.Game.Gameplay.Detonation;

/// <summary>
/// Keeps the toy detonator where no control lies over it and it hides nothing of the building: on the ground in the
/// gameplay view's <see cref="DetonatorSpot"/> (turned to the camera, made smaller when it would not fit), or, where
/// the building reaches into that spot (a level whose own view shows a long building low down), where the level stood
/// it, as long as no control lies over it there. Placed anew each time the camera, the spot or the controls move.
/// The level's own scale for the toy is the largest it is shown at.
/// </summary>
public sealed class DetonatorPlacement : Component
{
    // Share of the spot kept free on each side, so the hand's swing stays inside it too.
    private const float Inset = 0.06f;

    // Farther than this the ground is too far off to stand a toy on (the spot looks at the horizon).
    private const float MaxDistance = 80f;

    private (Vector3 Position, Quaternion Rotation, float Scale) _levelPose;
    private (Vector3, Quaternion, UiRect, int, int, int)? _placedFor;

    /// <summary>The toy's rectangle on screen (window pixels), or null when the camera does not see it.</summary>
    public UiRect? ScreenRect(Camera camera) => ScreenBox.Of(camera, Boxes());

    protected override void Awake() => _levelPose = (Transform.Position, Transform.Rotation, Transform.LocalScale.X);

    protected override void LateUpdate()
    {
        if (DetonatorSpot.Current is not { } spot || Camera.Main is not { } camera) return;
        var controls = ShownControls.Rects(Engine);
        var key = (camera.Transform.Position, camera.Transform.Rotation, spot.Rect, Engine.Screen.Width, Engine.Screen.Height, Signature(controls));
        if (key == _placedFor) return;
        _placedFor = key;
        Place(camera, spot.Rect, controls);
    }

    private void Place(Camera camera, UiRect spot, List<UiRect> controls)
    {
        if (InSpot(camera, spot) && ScreenRect(camera) is { } inSpot && Clear(inSpot, controls) && !Overlaps(BuildingRect(camera), inSpot)) return;
        StandAt(_levelPose.Position, _levelPose.Rotation, _levelPose.Scale);
        if (ScreenRect(camera) is { } own && Clear(own, controls)) return;
        InSpot(camera, spot);
    }

    /// <summary>Stands the toy in the spot; false when the spot does not look at the ground.</summary>
    private bool InSpot(Camera camera, UiRect spot)
    {
        if (spot.Width <= 0 || spot.Height <= 0) return false;
        var room = new UiRect(spot.X + spot.Width * Inset, spot.Y + spot.Height * Inset, spot.Width * (1 - 2 * Inset), spot.Height * (1 - 2 * Inset));
        var forward = camera.Transform.Forward;
        // The toy's face (its +z) turned to the camera.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));
        var aim = new Vector2(room.Center.X, room.YMax);
        var scale = _levelPose.Scale;
        // Standing it somewhere moves its picture a little: a few rounds of aim, measure, correct.
        for (var round = 0; round < 4; round++)
        {
            if (!StandUnder(camera, aim, facing, scale)) return false;
            if (ScreenRect(camera) is not { } shown || shown.Width <= 0 || shown.Height <= 0) return false;
            scale = MathF.Min(_levelPose.Scale, scale * MathF.Min(room.Width / shown.Width, room.Height / shown.Height));
            aim += new Vector2(room.Center.X - shown.Center.X, room.YMax - shown.YMax);
        }
        return StandUnder(camera, aim, facing, scale);
    }

    /// <summary>Stands the toy on the ground under a screen point; false when the ground is not there.</summary>
    private bool StandUnder(Camera camera, Vector2 aim, Quaternion facing, float scale)
    {
        var ray = camera.ScreenPointToRay(aim);
        if (ray.Direction.Y > -1e-3f) return false;
        var distance = (_levelPose.Position.Y - ray.Origin.Y) / ray.Direction.Y;
        if (distance <= 0 || distance > MaxDistance) return false;
        StandAt(ray.Origin + ray.Direction * distance, facing, scale);
        return true;
    }

    private void StandAt(Vector3 position, Quaternion rotation, float scale)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (Transform.LocalScale.X == scale) return;
        Transform.LocalScale = new Vector3(scale);
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.Refresh();
    }

    private bool Clear(UiRect toy, List<UiRect> controls)
    {
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        if (toy.X < 0 || toy.Y < 0 || toy.XMax > w || toy.YMax > h) return false;
        foreach (var c in controls)
            if (ShownControls.Overlap(toy, c)) return false;
        return true;
    }

    private static bool Overlaps(UiRect? building, UiRect toy) => building is { } b && ShownControls.Overlap(b, toy);

    /// <summary>The screen rectangle of the pieces still standing.</summary>
    private static UiRect? BuildingRect(Camera camera)
    {
        if (DemolitionManager.Instance is not { } demolition || !demolition.Alive()) return null;
        var boxes = new List<Bounds>();
        foreach (var piece in demolition.Pieces)
            if (piece.Alive() && !piece.IsActivated && piece.GetComponent<MeshRenderer>() is { } r) boxes.Add(r.Bounds);
        return ScreenBox.Of(camera, boxes);
    }

    private static int Signature(List<UiRect> rects)
    {
        var hash = new HashCode();
        foreach (var r in rects) hash.Add(r);
        return hash.ToHashCode();
    }

    private IEnumerable<Bounds> Boxes()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.Enabled) yield return r.Bounds;
    }
}

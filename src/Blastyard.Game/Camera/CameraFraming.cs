using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.UI.Widgets;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Frames the level's building for the window it is shown in: keeps the camera's look as the level sets it and moves
/// it along that look (and sideways) until the building fills the space the layout leaves for it (the gameplay view's
/// space between its bars, or beside a result panel), whatever the window's shape. It moves the camera only when that
/// space or the window changes, gliding there, and never while the player's own view stands, so the desktop camera
/// and the finish orbit are left to themselves.
/// </summary>
[RequiresComponent(typeof(EngineCamera))]
public sealed class CameraFraming : Component
{
    /// <summary>Share of the space kept free round the building on each side.</summary>
    [Serialized] private float _margin = 0.05f;

    /// <summary>A building longer than any view (a viaduct): fit its height only, and leave its length to the camera strip.</summary>
    [Serialized] private bool _fitHeightOnly;

    /// <summary>The lowest the camera may stand (m above the lot's ground): framing a tall tower never puts it underground.</summary>
    [Serialized] private float _lowestHeight = 1f;

    /// <summary>How fast the camera glides to a new place (per second; the remaining way shrinks by e each 1/rate s).</summary>
    [Serialized] private float _glideRate = 5f;

    private EngineCamera? _camera;
    private (int Width, int Height, BuildingFrame? Frame, Engine.UI.UiRect Rect) _framedFor;
    private Vector3? _goal;

    /// <summary>Where the camera is going, in its parent's space; null once it is there.</summary>
    public Vector3? Goal => _goal;

    protected override void Awake() => _camera = GetComponent<EngineCamera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        var frame = BuildingFrame.Current;
        if (frame == null) return;
        // A view the player turned or zoomed is theirs: reframed only once they bring the level's view back.
        if (GetComponent<CameraMovement>() is { IsMoved: true })
        {
            _goal = null;
            return;
        }
        var key = (Engine.Screen.Width, Engine.Screen.Height, frame, frame.Rect);
        if (key != _framedFor && Placed(frame.Rect) is { } world)
        {
            var first = _framedFor.Frame == null;
            _framedFor = key;
            _goal = Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
            // The first framing is where the level starts; later ones glide.
            if (first) Arrive();
        }
        if (_goal is not { } goal) return;
        var t = 1f - MathF.Exp(-_glideRate * Engine.Time.DeltaTime);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, goal, t);
        if (Vector3.Distance(Transform.LocalPosition, goal) < 0.005f) Arrive();
    }

    private void Arrive()
    {
        if (_goal is { } goal) Transform.LocalPosition = goal;
        _goal = null;
    }

    /// <summary>The world position that frames the building and its rubble into a window rect; null without a building.</summary>
    private Vector3? Placed(Engine.UI.UiRect rect)
    {
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        if (w <= 0 || h <= 0 || rect.Width <= 0 || rect.Height <= 0) return null;
        var corners = BuildingCorners();
        if (corners.Count == 0) return null;
        var mx = rect.Width * _margin;
        var my = rect.Height * _margin;
        var target = (
            Left: 2f * (rect.X + mx) / w - 1f,
            Right: 2f * (rect.X + rect.Width - mx) / w - 1f,
            Bottom: 1f - 2f * (rect.Y + rect.Height - my) / h,
            Top: 1f - 2f * (rect.Y + my) / h);
        return ViewFit.CameraPosition(corners, Transform.Rotation, _camera!.FieldOfView, (float)w / h, target, _camera.NearClip, _fitHeightOnly, _lowestHeight);
    }

    /// <summary>
    /// The corners of the boxes of the pieces on the lot, standing and fallen: at the result the player sees what came
    /// down, not only the little that still stands.
    /// </summary>
    private static List<Vector3> BuildingCorners()
    {
        var corners = new List<Vector3>();
        if (DemolitionManager.Instance is not { } demolition || !demolition.Alive()) return corners;
        foreach (var b in BuildingLot.PieceBoxes(demolition))
            for (var i = 0; i < 8; i++)
                corners.Add(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
        return corners;
    }
}

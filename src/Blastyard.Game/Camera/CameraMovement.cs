using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

// Not "Blastyard.Game.Camera": a namespace of that name would hide the engine's Camera type from all game code.
namespace Blastyard.Game.Cameras;

/// <summary>
/// The desktop's camera in a level: the mouse moves a <see cref="CameraOrbit"/> about the point the level's camera
/// looks at (the building). A right drag orbits (once it has gone past <see cref="LookDragThreshold"/>, so a right
/// click does nothing), a middle drag pans with the scene following the mouse, the wheel zooms toward the point under
/// the pointer; Home or a double right click returns to the level's view. With left Alt held the left button orbits
/// too, and a sideways right drag zooms. Everything stays within the level's limits (the fields below). Drags that
/// begin over a control, and the wheel over one, are the control's. Without a mouse it never acts, and until the
/// player moves the view it leaves the camera where the level put it.
/// </summary>
/// <remarks>
/// Alt alone is not enough on the desktop: most window managers take Alt + drag for moving the window, so the
/// plain buttons have to work too. The camera sits under the level's rig, so the orbit works in the rig's space and
/// the rig's own turn at the level's end still carries it round.
/// </remarks>
public sealed class CameraMovement : Component
{
    /// <summary>The key that hands the left button to this camera; while it is held the mouse finger neither taps nor drags.</summary>
    public const Key FreeLookKey = Key.LeftAlt;

    /// <summary>How far (window pixels) the right button has to travel from where it went down before it orbits.</summary>
    public const float LookDragThreshold = 4f;

    /// <summary>Longest gap (seconds of game time) between the two right clicks that bring the level's view back.</summary>
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>Degrees the view turns for every pixel the mouse moves.</summary>
    public float orbitSpeed = 0.3f;

    /// <summary>Share of the distance one wheel notch comes nearer.</summary>
    public float zoomStep = 0.12f;

    /// <summary>The level's limits: the camera's height angle above the building (degrees).</summary>
    public float minElevation = 3f, maxElevation = 80f;

    /// <summary>The level's limits: nearest and furthest, as shares of the level's own distance.</summary>
    public float minZoom = 0.35f, maxZoom = 2.5f;

    /// <summary>The level's limits: how far the view may be panned, as a share of the level's own distance.</summary>
    public float panReach = 0.6f;

    private CameraOrbit? _orbit;
    private (Vector3 Position, Quaternion Rotation)? _written;
    private Vector2 _rightDownAt;
    private bool _rightDragOrbits;
    private bool _dragFromGui;
    private float _lastRightClick = float.NegativeInfinity;

    /// <summary>The orbit the mouse moves; null until the first frame.</summary>
    public CameraOrbit? Orbit => _orbit;

    /// <summary>True while the player's own view is shown; false at the level's view.</summary>
    public bool IsMoved { get; private set; }

    protected override void Update()
    {
        var input = Engine.Input;
        Follow();
        if (_orbit == null) return;
        var over = Engine.UI.IsPointerOverGui(input.PointerPosition);
        if (input.WasPressed(PointerButton.Left) || input.WasPressed(PointerButton.Right) || input.WasPressed(PointerButton.Middle)) _dragFromGui = over;
        TrackRightButton(input);
        if (input.WasPlainKeyPressed(Key.Home))
        {
            Reset();
            return;
        }

        var alt = input.IsKeyHeld(FreeLookKey);
        var delta = input.PointerDelta;
        var dragging = !_dragFromGui && delta != Vector2.Zero;
        if (dragging && (alt ? input.IsHeld(PointerButton.Left) : _rightDragOrbits))
            Move(o => o.Orbit(-delta.X * orbitSpeed, delta.Y * orbitSpeed));
        if (dragging && input.IsHeld(PointerButton.Middle)) Move(o => o.Pan(PanFor(delta)));
        if (dragging && alt && input.IsHeld(PointerButton.Right) && delta.X != 0f) Move(o => o.Zoom(MathF.Pow(1f - zoomStep, delta.X * 0.05f)));
        if (input.Wheel != 0f && !over) Move(o => o.Zoom(MathF.Pow(1f - zoomStep, input.Wheel), UnderPointer(input.PointerPosition)));
    }

    /// <summary>Back to the level's view, and the camera left to the level again.</summary>
    public void Reset()
    {
        if (_orbit == null) return;
        _orbit.Reset();
        Write();
        IsMoved = false;
    }

    /// <summary>
    /// Takes the camera's place as the level's view at the start, and again whenever something else moved the camera
    /// (the level reframed it for the window or for its result): at the level's view that is the level's view from
    /// then on; on the player's own view it is where the player's view now stands, about the same building.
    /// </summary>
    private void Follow()
    {
        var (position, rotation) = (Transform.LocalPosition, Transform.LocalRotation);
        if (_orbit != null && _written is { } w && Same(w, (position, rotation))) return;
        _written = (position, rotation);
        var parent = Transform.Parent;
        var ahead = position + Vector3.Transform(-Vector3.UnitZ, rotation) * 10f;
        // The rig's origin is what the level frames (its finish orbit turns about it); a camera on its own looks at the ground ahead.
        var centre = _orbit != null && IsMoved ? _orbit.Pose.Pivot : parent != null ? Vector3.Zero : ahead;
        var seen = CameraOrbit.Looking(position, rotation, centre)?.Home ?? new CameraOrbitPose(ahead, 0f, 0f, 10f);
        if (_orbit == null)
        {
            _orbit = new CameraOrbit(seen)
            {
                MinElevation = minElevation, MaxElevation = maxElevation, MinZoom = minZoom, MaxZoom = maxZoom, PanReach = panReach,
            };
        }
        else if (IsMoved) _orbit.Show(seen);
        else _orbit.Rehome(seen);
        // The ground is at height 0 in the world: the pivot never goes under it.
        _orbit.MinPivotHeight = parent == null ? 0f : -parent.Position.Y;
    }

    private void Move(Action<CameraOrbit> verb)
    {
        verb(_orbit!);
        Write();
        IsMoved = true;
    }

    private void Write()
    {
        Transform.LocalPosition = _orbit!.Position;
        Transform.LocalRotation = _orbit.Rotation;
        _written = (Transform.LocalPosition, Transform.LocalRotation);
    }

    /// <summary>A right drag orbits from the moment it leaves the small circle round where it went down; two right clicks in a row reset.</summary>
    private void TrackRightButton(InputState input)
    {
        var at = input.PointerPosition;
        if (input.WasPressed(PointerButton.Right))
        {
            _rightDownAt = at;
            _rightDragOrbits = false;
        }
        if (input.WasReleased(PointerButton.Right) && !_rightDragOrbits && !_dragFromGui)
        {
            var now = Engine.Time.Time;
            if (now - _lastRightClick <= DoubleClickSeconds)
            {
                _lastRightClick = float.NegativeInfinity;
                Reset();
            }
            else _lastRightClick = now;
        }
        if (!input.IsHeld(PointerButton.Right)) _rightDragOrbits = false;
        else if (!_rightDragOrbits && Vector2.Distance(at, _rightDownAt) > LookDragThreshold) _rightDragOrbits = true;
    }

    /// <summary>The pan that keeps the scene at the pivot under the mouse: a pixel is worth more the further the camera stands.</summary>
    private Vector3 PanFor(Vector2 delta)
    {
        var fov = GetComponent<EngineCamera>()?.FieldOfView ?? 60f;
        var perPixel = 2f * _orbit!.Pose.Distance * MathF.Tan(fov * MathF.PI / 360f) / Math.Max(1, Engine.Screen.Height);
        var rotation = _orbit.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return (-delta.X * right + delta.Y * up) * perPixel;
    }

    /// <summary>The point under the pointer on the plane through the pivot that faces the camera, in the orbit's space.</summary>
    private Vector3? UnderPointer(Vector2 pointer)
    {
        if (GetComponent<EngineCamera>() is not { } camera) return null;
        var ray = camera.ScreenPointToRay(pointer);
        var parent = Transform.Parent;
        var origin = parent == null ? ray.Origin : parent.InverseTransformPoint(ray.Origin);
        var direction = parent == null ? ray.Direction : Vector3.Transform(ray.Direction, Quaternion.Inverse(parent.Rotation));
        var normal = Vector3.Normalize(_orbit!.Position - _orbit.Pose.Pivot);
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-4f) return null;
        var t = Vector3.Dot(_orbit.Pose.Pivot - origin, normal) / denominator;
        return t > 0f ? origin + direction * t : null;
    }

    private static bool Same((Vector3, Quaternion) a, (Vector3, Quaternion) b) =>
        Vector3.DistanceSquared(a.Item1, b.Item1) < 1e-8f && MathF.Abs(Quaternion.Dot(a.Item2, b.Item2)) > 1f - 1e-7f;
}

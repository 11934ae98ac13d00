using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Build;

/// <summary>
/// Build mode's camera: the rig orbits a point on the lot with the main camera behind it. Right drag (or left Alt and
/// left drag) orbits, middle drag pans along the ground, the wheel zooms. The current view can become the level's
/// framing, since the level's rig carries the same turn and its camera the same place under it.
/// </summary>
public sealed class BuildCamera : Component
{
    /// <summary>Degrees the view turns for every pixel the mouse moves.</summary>
    public float OrbitSpeed = 0.3f;

    /// <summary>Share of the distance each wheel notch zooms.</summary>
    public float ZoomStep = 0.12f;

    public float MinDistance = 4f;

    public float MaxDistance = 120f;

    private float _yaw = 30f, _pitch = -20f, _distance = 18f;

    public float Yaw => _yaw;

    public float Pitch => _pitch;

    public float Distance => _distance;

    private EngineCamera? CameraUnder => SceneObject.GetComponentInChildren<EngineCamera>();

    /// <summary>Shows <paramref name="view"/>: the rig at its place, looking from where its camera stands.</summary>
    public void Show(BuildView view)
    {
        var camera = view.RigPosition + Vector3.Transform(view.CameraPosition, EulerMath.FromEuler(view.RigRotation.X, view.RigRotation.Y, view.RigRotation.Z));
        var d = camera - view.RigPosition;
        _distance = Math.Clamp(d.Length(), MinDistance, MaxDistance);
        if (d.LengthSquared() > 1e-6f)
        {
            _pitch = Math.Clamp(-MathF.Asin(Math.Clamp(d.Y / d.Length(), -1f, 1f)) * 180f / MathF.PI, MinPitch, MaxPitch);
            _yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        }
        Transform.Position = view.RigPosition;
        Apply();
    }

    /// <summary>Steepest and flattest the view looks down (degrees): never from below the ground, never straight down on it.</summary>
    public const float MinPitch = -80f, MaxPitch = -3f;

    /// <summary>
    /// The view as a level's framing ("use this view"), as the shipped levels frame theirs: the rig upright at the
    /// orbit's centre, the camera standing where this view's camera stands and turned as it is. A rig tilted by the
    /// view's pitch would come back from the level file through Euler angles that the rig's rotator reads as pitch and
    /// yaw only, so a view from behind the building turned into one from below, upside down.
    /// </summary>
    public BuildView CurrentView
    {
        get
        {
            var pitch = MathF.Round(Math.Clamp(_pitch, MinPitch, MaxPitch), 1);
            var yaw = MathF.Round(_yaw, 1);
            var camera = Vector3.Transform(new Vector3(0, 0, _distance), EulerMath.FromEuler(pitch, yaw, 0f));
            return new BuildView(Round(Transform.Position), Vector3.Zero, Round(camera), new Vector3(pitch, yaw, 0f));
        }
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        var input = Engine.Input;
        var delta = input.PointerDelta;
        var orbit = input.IsHeld(PointerButton.Right) || input.IsHeld(PointerButton.Left) && input.IsKeyHeld(Key.LeftAlt);
        if (orbit && delta != Vector2.Zero)
        {
            _yaw -= delta.X * OrbitSpeed;
            _pitch = Math.Clamp(_pitch - delta.Y * OrbitSpeed, MinPitch, MaxPitch);
        }
        if (input.IsHeld(PointerButton.Middle) && delta != Vector2.Zero)
        {
            // The ground under the mouse follows it: a pixel is worth more the further away the camera stands.
            var perPixel = _distance * 0.0015f;
            var yaw = _yaw * MathF.PI / 180f;
            var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
            var back = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            Transform.Position -= (right * delta.X - back * delta.Y) * perPixel;
        }
        // With Shift held the wheel turns the selected structure instead.
        if (input.Wheel != 0f && !input.IsKeyHeld(Key.LeftShift) && !input.IsKeyHeld(Key.RightShift)
            && !Engine.UI.IsPointerOverGui())
            _distance = Math.Clamp(_distance * MathF.Pow(1f - ZoomStep, input.Wheel), MinDistance, MaxDistance);
        Apply();
    }

    /// <summary>
    /// Brings every point into the part of the picture left clear of the screen's bars (shares of the window's height
    /// at the top and the bottom): centres the view on them and stands back as far as it takes, never nearer than it
    /// stood. False when they were in that part already.
    /// </summary>
    public bool Fit(IReadOnlyList<Vector3> points, float clearTop, float clearBottom)
    {
        if (points.Count == 0 || CameraUnder is not { } camera || FitsIn(camera, points, clearTop, clearBottom)) return false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Transform.Position = (min + max) / 2f;
        for (var i = 0; i < 60 && !FitsIn(camera, points, clearTop, clearBottom) && _distance < MaxDistance; i++)
        {
            _distance = MathF.Min(MaxDistance, _distance * 1.08f);
            Apply();
        }
        Apply();
        return true;
    }

    private bool FitsIn(EngineCamera camera, IReadOnlyList<Vector3> points, float clearTop, float clearBottom)
    {
        Apply();
        var (w, h) = (Engine.Screen.Width, Engine.Screen.Height);
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p);
            if (s.Z <= 0f || s.X < 0.02f * w || s.X > 0.98f * w || s.Y < clearTop * h || s.Y > (1f - clearBottom) * h) return false;
        }
        return true;
    }

    private void Apply()
    {
        Transform.Rotation = EulerMath.FromEuler(_pitch, _yaw, 0f);
        if (CameraUnder is { } camera)
        {
            camera.Transform.LocalPosition = new Vector3(0, 0, _distance);
            camera.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

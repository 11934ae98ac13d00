using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Feedback;

/// <summary>
/// A feedback player that shakes the camera's view for a moment, strongest at first and dying away. It moves only
/// the view (the camera's shake offset), never the camera's transform, so the camera ends where it was.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>The camera to shake; the main camera at the moment of playing when empty.</summary>
    public Camera? TargetCamera;

    /// <summary>Seconds the shake lasts.</summary>
    public float Duration = 0.45f;

    /// <summary>Largest sideways and vertical movement of the view, in metres.</summary>
    public float Amplitude = 0.25f;

    /// <summary>Largest tilt of the view, in degrees.</summary>
    public float RotationAmplitude = 1.5f;

    /// <summary>Shakes per second.</summary>
    public float Frequency = 18f;

    private Camera? _camera;
    private float _elapsed;
    private Vector3 _phase;

    public bool IsInitialized { get; private set; }

    public bool IsPlaying => _camera != null;

    /// <summary>Gets the player ready; playing before that initialises it first.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        StopShake();
    }

    /// <summary>Starts the shake from full strength (a shake already running starts over).</summary>
    public void Play()
    {
        if (!IsInitialized) Initialize();
        var camera = TargetCamera ?? Camera.Main;
        if (camera == null) return;
        if (_camera != null && _camera != camera) Rest(_camera);
        _camera = camera;
        _elapsed = 0;
        var r = Engine.RandomFor("camera shake");
        _phase = new Vector3(r.Range(0f, MathF.Tau), r.Range(0f, MathF.Tau), r.Range(0f, MathF.Tau));
        Apply();
    }

    protected internal override void LateUpdate()
    {
        if (_camera == null) return;
        _elapsed += Engine.Time.DeltaTime;
        if (_elapsed >= Duration || !_camera.IsAlive) StopShake();
        else Apply();
    }

    private void Apply()
    {
        var camera = _camera!;
        var fade = 1f - _elapsed / MathF.Max(Duration, 1e-3f);
        fade *= fade;
        var w = MathF.Tau * Frequency * _elapsed;
        // Two waves per axis at unrelated rates read as a rough shake rather than a wobble.
        var local = new Vector3(
            MathF.Sin(w + _phase.X) * 0.7f + MathF.Sin(w * 2.3f + _phase.Y) * 0.3f,
            MathF.Sin(w * 1.3f + _phase.Y) * 0.7f + MathF.Sin(w * 2.9f + _phase.Z) * 0.3f,
            0f) * (Amplitude * fade);
        camera.ShakeOffset = Vector3.Transform(local, camera.Transform.Rotation);
        var roll = MathF.Sin(w * 1.7f + _phase.Z) * RotationAmplitude * fade * MathF.PI / 180f;
        camera.ShakeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
    }

    private void StopShake()
    {
        if (_camera != null) Rest(_camera);
        _camera = null;
    }

    private static void Rest(Camera camera)
    {
        camera.ShakeOffset = Vector3.Zero;
        camera.ShakeRotation = Quaternion.Identity;
    }

    protected internal override void OnDisable() => StopShake();

    protected internal override void OnDestroy() => StopShake();
}

using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using MainCamera = Blastyard.Engine.Rendering.Camera;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Touch;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Answers a tap on the level (not on the menus, not the end of a drag) with the tap effect where the pointer meets
/// the scene, standing out of the surface it lands on. The effect plays its own sound and goes when it is done.
/// </summary>
public sealed class TapEffectSpawner : Component
{
    [Serialized] private Template? _tapEffect;
    [Serialized] private float _maxDistance = 300f;

    protected override void Awake() => Engine.Touch.OnFingerTap += OnFingerTap;

    protected override void OnDestroy() => Engine.Touch.OnFingerTap -= OnFingerTap;

    private void OnFingerTap(TouchFinger finger)
    {
        if (_tapEffect == null || finger.IsOverGui || finger.StartedOverGui) return;
        if (MainCamera.Main is not { } camera) return;
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(finger.ScreenPosition), out var hit, _maxDistance, LayerMasks.DefaultRaycastLayers)) return;
        var up = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        Engine.Resources.Instantiate(_tapEffect, hit.Point + up * 0.03f, FromUp(up));
    }

    /// <summary>The turn that takes world up onto <paramref name="up"/> (the effect sprays along its own up).</summary>
    private static Quaternion FromUp(Vector3 up)
    {
        var d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

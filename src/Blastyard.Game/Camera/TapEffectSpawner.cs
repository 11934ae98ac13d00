using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using MainCamera = Blastyard.Engine.Rendering.Camera;
using Blastyard.Engine.Input;
using Blastyard.Engine.Physics;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Answers a press on the level (not on the menus) with the tap effect where the pointer meets the scene, standing
/// out of the surface it lands on. The effect plays its own sound and goes when it is done.
/// </summary>
public sealed class TapEffectSpawner : Component
{
    [Serialized] private Template? _tapEffect;
    [Serialized] private float _maxDistance = 300f;

    protected override void Update()
    {
        var input = Engine.Input;
        if (_tapEffect == null || !input.WasPressed(PointerButton.Left)) return;
        var position = input.PointerPosition;
        // Judged on the UI as it stood before this frame's presses: a press that closes a menu was on the menu.
        if (Engine.UI.WasOverGuiBeforeEvents(position)) return;
        if (MainCamera.Main is not { } camera) return;
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(position), out var hit, _maxDistance, LayerMasks.DefaultRaycastLayers)) return;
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

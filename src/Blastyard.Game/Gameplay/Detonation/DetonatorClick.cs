using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Touch;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Detonation;

/// <summary>A click on the detonator standing in the level presses it, as the detonate control does.</summary>
public sealed class DetonatorClick : Component
{
    [Serialized] private float _reach = 200f;

    /// <summary>
    /// The detonator a tap along <paramref name="ray"/> would press: the first thing the ray meets within
    /// <paramref name="distance"/>, when that is a detonator within its own reach. Such a tap presses it and does
    /// nothing else, so placement asks this too before it places anything.
    /// </summary>
    public static DetonatorClick? Under(PhysicsWorld physics, Ray ray, float distance)
    {
        if (!physics.Raycast(ray, out var hit, distance, LayerMasks.DefaultRaycastLayers)) return null;
        var click = hit.SceneObject.GetComponentInParent<DetonatorClick>();
        return click != null && hit.Distance <= click._reach ? click : null;
    }

    protected override void Awake() => Engine.Touch.OnFingerTap += OnFingerTap;

    protected override void OnDestroy() => Engine.Touch.OnFingerTap -= OnFingerTap;

    private void OnFingerTap(TouchFinger finger)
    {
        // A press that began on a HUD button belongs to the HUD, wherever it is let go.
        if (!GameManager.IsLevelInPlay || finger.IsOverGui || finger.StartedOverGui) return;
        var manager = BombManager.Instance;
        if (manager == null || manager.IsResultPending) return;
        if (Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        if (Under(Engine.Physics, ray, _reach) != this) return;
        manager.PressDemolishButton();
    }
}

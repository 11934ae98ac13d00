using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Touch;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Detonation;

/// <summary>A click on the detonator standing in the level presses it, as the detonate control does.</summary>
public sealed class DetonatorClick : Component
{
    [Serialized] private float _reach = 200f;

    protected override void Awake() => Engine.Touch.OnFingerTap += OnFingerTap;

    protected override void OnDestroy() => Engine.Touch.OnFingerTap -= OnFingerTap;

    private void OnFingerTap(TouchFinger finger)
    {
        if (!GameManager.IsLevelInPlay || finger.IsOverGui || finger.StartedOverGui) return;
        var manager = BombManager.Instance;
        if (manager == null || manager.IsResultPending) return;
        if (Camera.Main is not { } camera) return;
        var ray = PlacementRule.RayThrough(camera, Engine.Input.PointerPosition);
        if (!Engine.Physics.Raycast(ray, out var hit, _reach, LayerMasks.DefaultRaycastLayers)) return;
        if (hit.SceneObject.GetComponentInParent<DetonatorClick>() != this) return;
        manager.PressDemolishButton();
    }
}

using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Gameplay.Probes;

/// <summary>
/// A support probe on a piece that hangs out over nothing (a balcony, a span of deck): every physics step it feels
/// along <see cref="direction"/> and the two ways slanted to either side of it; once none of them meets anything, the
/// piece's fracture body is let go and it falls. Costs one ray a step while the first meets something, three at most.
/// </summary>
public sealed class GroundChecker : Component
{
    // Colours a designer may give a debug view of the probe; the game itself does not show them.
    [Serialized] private Color _isBlockedMaterial = new(0.2f, 0.8f, 0.3f);
    [Serialized] private Color _isFreeSpaceMaterial = new(0.9f, 0.2f, 0.2f);

    private MeshRenderer? _renderer;
    private RaycastHit _hit;
    [Serialized] private float _distance = 1.5f;

    /// <summary>The main way to the support, in world space.</summary>
    public Vector3 direction;

    /// <summary>What the last probe met, or null.</summary>
    public SceneObject? BlockerObject;

    [NonSerialized] public FractureBody? localRigidComponent;

    /// <summary>Whether the last probe met something.</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>How long each probe ray is, in world units.</summary>
    public float Distance => _distance;

    /// <summary>The last hit (valid while <see cref="IsBlocked"/>).</summary>
    public RaycastHit LastHit => _hit;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Start() => localRigidComponent = GetComponent<FractureBody>();

    protected override void FixedUpdate() => CheckIfBlocked();

    /// <summary>One probe: the main way first, then slanted to the object's right and left, stopping at the first hit.</summary>
    public void CheckIfBlocked()
    {
        var origin = Transform.Position;
        var right = Transform.Right;
        var physics = Engine.Physics;
        foreach (var way in (ReadOnlySpan<Vector3>)[direction, direction + right, direction - right])
        {
            // A zero way meets nothing; the ray's own length is the probe's, whatever the way's.
            if (way.LengthSquared() < 1e-12f) continue;
            if (!physics.Raycast(new Ray(origin, Vector3.Normalize(way)), out var hit, _distance)) continue;
            _hit = hit;
            IsBlocked = true;
            BlockerObject = hit.Collider.SceneObject;
            ChangeMatForValidation(true);
            return;
        }
        BlockerObject = null;
        IsBlocked = false;
        ChangeMatForValidation(false);
    }

    private void ChangeMatForValidation(bool isBlocked)
    {
        if (isBlocked) return;
        if (!localRigidComponent.Alive()) localRigidComponent = GetComponent<FractureBody>();
        localRigidComponent?.Activate(checkConnectivity: true);
    }
}

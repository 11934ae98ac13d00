using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// One beam of a laser: it reaches along its object's local z for as far as the object is scaled (the laser's
/// animation shoots it out and sweeps it round), and every building piece it passes through comes loose.
/// </summary>
public sealed class LaserBeam : Component
{
    /// <summary>Layers whose bodies the beam cuts.</summary>
    [Serialized] private string[] _cutLayers = [GameLayers.Destructable, GameLayers.Interior];

    /// <summary>A small push along the beam for every piece it cuts, so the cut shows (newton-seconds per kilogram).</summary>
    [Serialized] private float _cutPush = 0.6f;

    /// <summary>Widest gap, in world units at the beam's tip, between two rays of one frame's sweep.</summary>
    [Serialized] private float _sweepStep = 0.15f;

    private readonly HashSet<FractureBody> _cut = new();
    private readonly List<Collider> _overlap = new();
    private Vector3? _lastDirection;

    /// <summary>Pieces this beam has cut.</summary>
    public IReadOnlyCollection<FractureBody> CutPieces => _cut;

    /// <summary>World direction of the beam.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitZ));

    /// <summary>How far the beam reaches now, in world units.</summary>
    public float Length => MathF.Abs(Transform.LossyScale.Z);

    protected override void LateUpdate()
    {
        var length = Length;
        if (length < 0.01f) return;
        var mask = Engine.Layers.GetMask(_cutLayers);
        var origin = Transform.Position;
        var direction = Direction;
        // The piece the laser stands in is not met by a ray that starts inside it.
        Engine.Physics.OverlapSphere(origin, 0.05f, _overlap, mask);
        foreach (var c in _overlap) Cut(c.SceneObject, direction);
        // A beam that turned since the last frame cuts everything it swept over, not just where it points now.
        var from = _lastDirection ?? direction;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, direction), -1f, 1f));
        var rays = Math.Clamp((int)MathF.Ceiling(angle * length / MathF.Max(0.01f, _sweepStep)), 1, 64);
        for (var i = 1; i <= rays; i++)
        {
            var d = rays == 1 ? direction : Vector3.Normalize(Vector3.Lerp(from, direction, i / (float)rays));
            foreach (var hit in Engine.Physics.RaycastAll(new Engine.Rendering.Ray(origin, d), length, mask)) Cut(hit.SceneObject, d);
        }
        _lastDirection = direction;
    }

    private void Cut(SceneObject piece, Vector3 direction)
    {
        var body = piece.GetComponent<FractureBody>();
        if (body == null || body.IsActivated || !_cut.Add(body)) return;
        body.Activate(checkConnectivity: true);
        if (body.RigidBody is { } rb) rb.AddImpulse(direction * (_cutPush * rb.Mass));
    }
}

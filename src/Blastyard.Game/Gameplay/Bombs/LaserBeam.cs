using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// One beam of a laser: it reaches along its object's local z for as far as the object is scaled (the laser's
/// animation shoots it out and sweeps it round). Every piece <see cref="LaserCut"/> says the laser cuts goes up in
/// sparks as the beam reaches it, so the course is gone and what stood on it drops.
/// </summary>
public sealed class LaserBeam : Component
{
    /// <summary>The sparks of a piece the beam cuts through, left where the piece stood.</summary>
    [Serialized] private Template? _cutEffect;

    private readonly List<FractureBody> _inReach = new();
    private readonly List<FractureBody> _roots = new();
    private readonly HashSet<FractureBody> _cut = new();
    private bool _sweeping;
    private float _startHeading, _lastHeading, _sweptFrom, _sweptTo;

    /// <summary>Pieces this beam has cut.</summary>
    public IReadOnlyCollection<FractureBody> CutPieces => _cut;

    /// <summary>World direction of the beam.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitZ));

    /// <summary>How far the beam reaches now, in world units.</summary>
    public float Length => MathF.Abs(Transform.LossyScale.Z);

    protected override void OnDisable() => _sweeping = false;

    protected override void LateUpdate()
    {
        var length = Length;
        if (length < 0.01f) return;
        var origin = Transform.Position;
        var direction = Direction;
        // The angle swept about the vertical since the beam came out, so a turn between two frames cuts all it passed.
        var heading = MathF.Atan2(direction.X, direction.Z);
        if (!_sweeping)
        {
            _sweeping = true;
            _startHeading = _lastHeading = heading;
            _sweptFrom = _sweptTo = 0f;
        }
        var swept = _sweptTo + Wrap(heading - _lastHeading);
        _lastHeading = heading;
        _sweptFrom = MathF.Min(_sweptFrom, swept);
        _sweptTo = MathF.Max(_sweptTo, swept);

        LaserCut.PiecesCut(Engine, origin, length, _inReach);
        _roots.Clear();
        foreach (var piece in _inReach)
        {
            if (!Swept(piece, origin) || !_cut.Add(piece)) continue;
            if (piece.Root is { } root && !_roots.Contains(root)) _roots.Add(root);
            Cut(piece);
        }
        // Once a step for all four beams, not once a piece: what stood on the cut course has lost what carried it.
        foreach (var root in _roots) root.RequestConnectivityCheck();
        _roots.Clear();
    }

    private void Cut(FractureBody piece)
    {
        if (_cutEffect != null)
        {
            var at = piece.GetComponent<Engine.Physics.Collider>()?.Bounds.Center ?? piece.Transform.Position;
            Engine.Resources.Instantiate(_cutEffect, at, Quaternion.Identity);
        }
        piece.Demolish(shatter: false);
    }

    /// <summary>Whether the beam has swept over the piece: some of its box lies within the angle turned so far.</summary>
    private bool Swept(FractureBody piece, Vector3 origin)
    {
        var box = piece.GetComponent<Engine.Physics.Collider>()?.Bounds ?? new Bounds(piece.Transform.Position, piece.Transform.Position);
        // The piece the laser stands against is met the moment the beam comes out.
        const float touching = 0.05f;
        if (origin.X >= box.Min.X - touching && origin.X <= box.Max.X + touching && origin.Z >= box.Min.Z - touching && origin.Z <= box.Max.Z + touching)
            return true;
        var centre = Wrap(MathF.Atan2(box.Center.X - origin.X, box.Center.Z - origin.Z) - _startHeading);
        float from = float.MaxValue, to = float.MinValue;
        foreach (var x in (ReadOnlySpan<float>)[box.Min.X, box.Max.X])
            foreach (var z in (ReadOnlySpan<float>)[box.Min.Z, box.Max.Z])
            {
                var a = centre + Wrap(MathF.Atan2(x - origin.X, z - origin.Z) - _startHeading - centre);
                from = MathF.Min(from, a);
                to = MathF.Max(to, a);
            }
        for (var turn = -1; turn <= 1; turn++)
        {
            var shift = turn * 2f * MathF.PI;
            if (to + shift >= _sweptFrom && from + shift <= _sweptTo) return true;
        }
        return false;
    }

    private static float Wrap(float angle)
    {
        while (angle > MathF.PI) angle -= 2f * MathF.PI;
        while (angle <= -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }
}

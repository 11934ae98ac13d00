using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Fracture;

/// <summary>Makes the pieces of one root, one structure at a time, in the structure's own frame.</summary>
internal sealed class PieceBuilder
{
    private readonly GameEngine _engine;
    private readonly SceneObject _rootObject;
    private readonly FractureBody _root;
    private readonly string _tag;
    private readonly int _layer, _interiorLayer;
    private readonly List<OverhangPiece>? _overhangs;
    private Quaternion _turn = Quaternion.Identity;
    private Vector3 _offset;
    private int _structure;

    public PieceBuilder(SceneObject rootObject, FractureBody root, string tag, int layer, int interiorLayer, List<OverhangPiece>? overhangs)
    {
        _tag = tag;
        _engine = rootObject.Engine;
        _rootObject = rootObject;
        _root = root;
        _layer = layer;
        _interiorLayer = interiorLayer;
        _overhangs = overhangs;
    }

    public BuildingDescription D { get; private set; } = new();

    /// <summary>Pieces made so far, over every structure: it numbers them and seeds their shades.</summary>
    public int Count { get; private set; }

    public void BeginStructure(BuildingDescription d, int structure)
    {
        D = d;
        _structure = structure;
        _offset = d.Position;
        _turn = d.RotationY == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.RotationY * MathF.PI / 180f);
    }

    /// <summary>Reads another description for the same structure (a part built by another kind's rules).</summary>
    public void Use(BuildingDescription d) => D = d;

    /// <summary>One box piece, centred at <paramref name="center"/> of the structure's frame and turned by <paramref name="rotation"/> in it.</summary>
    public FractureBody Piece(string kind, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, bool interior = false, int bond = -1)
    {
        var o = new SceneObject(_engine, $"{kind} {Count}", register: false)
        {
            Tag = _tag,
            Layer = interior ? _interiorLayer : _layer,
        };
        o.Transform.SetParent(_rootObject.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = _offset + Vector3.Transform(center, _turn);
        var turn = rotation is { } r ? _turn * r : _turn;
        if (!turn.IsIdentity) o.Transform.LocalRotation = turn;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Primitives.Cube, Color = Shade(color, Count) });
        o.AddComponent(new BoxCollider { Friction = 0.6f });
        var fb = new FractureBody { Mass = MathF.Max(0.05f, size.X * size.Y * size.Z * D.Density), Structure = _structure, Bond = bond };
        o.AddComponent(fb);
        fb.Root = _root;
        _root.Fragments.Add(fb);
        Count++;
        return fb;
    }

    /// <summary>A bond number not used yet in this root: pieces made with it carry only as a whole.</summary>
    public int NewBond() => _bonds++;

    private int _bonds;

    /// <summary>Marks a piece as hanging out over nothing, held from <paramref name="direction"/> (structure frame).</summary>
    public void Overhang(FractureBody piece, Vector3 direction) =>
        _overhangs?.Add(new OverhangPiece(piece, Vector3.Transform(direction, _turn)));

    /// <summary>The part's colour, a little lighter or darker per piece, the same for the same seed and piece.</summary>
    private Color Shade(Color c, int index)
    {
        var h = (uint)(D.Seed * 73856093) ^ (uint)(index * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        var r = (h & 0xFFFF) / 65535f * 2f - 1f;
        var f = 1f + r * Math.Clamp(D.ShadeVariation, 0f, 1f);
        return new Color(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);
    }
}

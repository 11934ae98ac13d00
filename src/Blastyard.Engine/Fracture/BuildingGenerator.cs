using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// Turns a <see cref="BuildingDescription"/> into pre-cut pieces under one root <see cref="FractureBody"/>: walls with
/// openings, inner columns, slabs and a roof. Every piece is a unit cube scaled by its transform (one shared mesh, so
/// the renderer can draw them instanced), with a box collider, a fracture body, the layer and tag "Destructable".
/// Pieces start inactive, so the building stands until it is hit.
/// </summary>
public static class BuildingGenerator
{
    public const string DestructableTag = "Destructable";
    public const string DestructableLayer = "Destructable";

    /// <summary>Builds the pieces as children of <paramref name="rootObject"/> and returns its root fracture body.</summary>
    public static FractureBody Build(BuildingDescription d, SceneObject rootObject)
    {
        Validate(d);
        var engine = rootObject.Engine;
        var layer = EnsureLayers(engine.Layers);
        var root = rootObject.GetComponent<FractureBody>() ?? rootObject.AddComponent<FractureBody>();
        var mesh = Primitives.Cube;
        var index = 0;

        void Piece(string kind, Vector3 center, Vector3 size, Color color)
        {
            var o = new SceneObject(engine, $"{kind} {index}", register: false) { Tag = DestructableTag, Layer = layer };
            o.Transform.SetParent(rootObject.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = center;
            o.Transform.LocalScale = size;
            o.AddComponent(new MeshRenderer { Mesh = mesh, Color = Shade(color, d, index) });
            o.AddComponent(new BoxCollider { Friction = 0.6f });
            var fb = new FractureBody { Mass = MathF.Max(0.05f, size.X * size.Y * size.Z * d.Density) };
            o.AddComponent(fb);
            fb.Root = root;
            root.Fragments.Add(fb);
            index++;
        }

        var cell = d.CellSize;
        var halfW = d.Width * cell * 0.5f;
        var halfD = d.Depth * cell * 0.5f;
        var t = d.WallThickness;
        var slab = d.Slabs ? d.SlabThickness : 0f;
        var wallHeight = d.FloorHeight - slab;
        var courses = Math.Max(1, (int)MathF.Round(wallHeight / d.CourseHeight));
        var courseH = wallHeight / courses;
        var pattern = string.IsNullOrEmpty(d.Openings) ? "." : d.Openings;

        for (var floor = 0; floor < d.Floors; floor++)
        {
            var y0 = floor * d.FloorHeight;
            for (var c = 0; c < courses; c++)
            {
                var yc = y0 + (c + 0.5f) * courseH;
                // Front and back walls run the full width; the side walls fit between them.
                for (var i = 0; i < d.Width; i++)
                {
                    var x = -halfW + (i + 0.5f) * cell;
                    foreach (var z in new[] { halfD - t * 0.5f, -halfD + t * 0.5f })
                        WallPiece(i, d.Width, new Vector3(x, yc, z), new Vector3(cell, courseH, t));
                }
                var sideLen = (d.Depth * cell - 2 * t) / d.Depth;
                for (var k = 0; k < d.Depth; k++)
                {
                    var z = -halfD + t + (k + 0.5f) * sideLen;
                    foreach (var x in new[] { halfW - t * 0.5f, -halfW + t * 0.5f })
                        WallPiece(k, d.Depth, new Vector3(x, yc, z), new Vector3(t, courseH, sideLen));
                }

                void WallPiece(int cellIndex, int cells, Vector3 center, Vector3 size)
                {
                    var kind = cellIndex == 0 || cellIndex == cells - 1 ? '.' : pattern[cellIndex % pattern.Length];
                    if (kind == 'D' && floor > 0) kind = 'W';
                    var top = kind switch { 'W' => d.WindowSill + d.WindowHeight, 'D' => d.DoorHeight, _ => -1 };
                    var bottom = kind == 'W' ? d.WindowSill : 0;
                    if (top >= 0 && c >= bottom && c < top) return;
                    Piece("Wall", center, size, top >= 0 && c == top ? d.AccentColor : d.WallColor);
                }
            }

            if (d.ColumnSpacing > 0)
            {
                var segH = wallHeight / Math.Max(1, d.ColumnSegments);
                for (var ix = d.ColumnSpacing; ix < d.Width; ix += d.ColumnSpacing)
                    for (var iz = d.ColumnSpacing; iz < d.Depth; iz += d.ColumnSpacing)
                        for (var s = 0; s < Math.Max(1, d.ColumnSegments); s++)
                            Piece("Column", new Vector3(-halfW + ix * cell, y0 + (s + 0.5f) * segH, -halfD + iz * cell),
                                new Vector3(d.ColumnSize, segH, d.ColumnSize), d.ColumnColor);
            }

            var top = floor == d.Floors - 1;
            if (slab > 0 && (!top || d.Roof != RoofKind.None))
            {
                var ys = y0 + wallHeight + slab * 0.5f;
                for (var i = 0; i < d.Width; i++)
                    for (var k = 0; k < d.Depth; k++)
                        Piece(top ? "Roof" : "Slab", new Vector3(-halfW + (i + 0.5f) * cell, ys, -halfD + (k + 0.5f) * cell),
                            new Vector3(cell, slab, cell), top ? d.RoofColor : d.SlabColor);
            }
        }

        if (d.Roof == RoofKind.Parapet)
        {
            var yp = d.Floors * d.FloorHeight + courseH * 0.5f;
            if (!d.Slabs) yp -= 0f;
            for (var i = 0; i < d.Width; i++)
            {
                var x = -halfW + (i + 0.5f) * cell;
                Piece("Parapet", new Vector3(x, yp, halfD - t * 0.5f), new Vector3(cell, courseH, t), d.RoofColor);
                Piece("Parapet", new Vector3(x, yp, -halfD + t * 0.5f), new Vector3(cell, courseH, t), d.RoofColor);
            }
            var sideLen = (d.Depth * cell - 2 * t) / d.Depth;
            for (var k = 0; k < d.Depth; k++)
            {
                var z = -halfD + t + (k + 0.5f) * sideLen;
                Piece("Parapet", new Vector3(halfW - t * 0.5f, yp, z), new Vector3(t, courseH, sideLen), d.RoofColor);
                Piece("Parapet", new Vector3(-halfW + t * 0.5f, yp, z), new Vector3(t, courseH, sideLen), d.RoofColor);
            }
        }

        root.StoreyHeight = d.FloorHeight;
        root.RebuildConnectivity();
        return root;
    }

    /// <summary>The layer index of "Destructable", defining the game's three layers where they are missing.</summary>
    public static int EnsureLayers(LayerTable layers)
    {
        void Define(int index, string name)
        {
            if (layers.NameToLayer(name) < 0 && layers.LayerToName(index) == "") layers.Define(index, name);
        }
        Define(8, "Bombs");
        Define(9, DestructableLayer);
        Define(10, "Interior");
        var i = layers.NameToLayer(DestructableLayer);
        if (i < 0) throw new InvalidOperationException($"Layer \"{DestructableLayer}\" is not defined and layer 9 is taken by \"{layers.LayerToName(9)}\".");
        return i;
    }

    /// <summary>Most footprint cells each way, floors, and wall courses in a storey: far past any level, short of a stall.</summary>
    public const int MaxCount = 64;

    internal static void Validate(BuildingDescription d)
    {
        void AtLeast(string field, float value, float min)
        {
            if (!(value >= min)) throw new ArgumentException($"BuildingDescription.{field} must be at least {min} (is {value}).");
        }
        void Positive(string field, float value)
        {
            if (!(value > 0)) throw new ArgumentException($"BuildingDescription.{field} must be greater than 0 (is {value}).");
        }
        AtLeast(nameof(d.Width), d.Width, 1);
        AtLeast(nameof(d.Depth), d.Depth, 1);
        AtLeast(nameof(d.Floors), d.Floors, 1);
        Positive(nameof(d.CellSize), d.CellSize);
        Positive(nameof(d.FloorHeight), d.FloorHeight);
        Positive(nameof(d.CourseHeight), d.CourseHeight);
        Positive(nameof(d.WallThickness), d.WallThickness);
        Positive(nameof(d.ColumnSize), d.ColumnSize);
        AtLeast(nameof(d.SlabThickness), d.SlabThickness, 0);
        AtLeast(nameof(d.ColumnSpacing), d.ColumnSpacing, 0);
        AtLeast(nameof(d.WindowSill), d.WindowSill, 0);
        AtLeast(nameof(d.WindowHeight), d.WindowHeight, 0);
        AtLeast(nameof(d.DoorHeight), d.DoorHeight, 0);
        Positive(nameof(d.Density), d.Density);
        void AtMost(string field, float value, float max)
        {
            if (!(value <= max)) throw new ArgumentException($"BuildingDescription.{field} must be at most {max} (is {value}).");
        }
        AtMost(nameof(d.Width), d.Width, MaxCount);
        AtMost(nameof(d.Depth), d.Depth, MaxCount);
        AtMost(nameof(d.Floors), d.Floors, MaxCount);
        if (!(d.FloorHeight / d.CourseHeight <= MaxCount))
            throw new ArgumentException($"BuildingDescription.CourseHeight {d.CourseHeight} makes more than {MaxCount} courses in a storey of {d.FloorHeight}.");
        if (d.WallThickness * 2 >= d.Depth * d.CellSize || d.WallThickness * 2 >= d.Width * d.CellSize)
            throw new ArgumentException($"BuildingDescription.WallThickness {d.WallThickness} leaves no room inside a {d.Width} × {d.Depth} footprint of cells {d.CellSize}.");
        if (d.Slabs && d.SlabThickness >= d.FloorHeight)
            throw new ArgumentException($"BuildingDescription.SlabThickness {d.SlabThickness} must be less than FloorHeight {d.FloorHeight}.");
        if (d.Openings != null)
            foreach (var ch in d.Openings)
                if (ch is not ('.' or 'W' or 'D'))
                    throw new ArgumentException($"BuildingDescription.Openings \"{d.Openings}\" holds '{ch}'; use '.', 'W' or 'D'.");
    }

    /// <summary>The part's colour, a little lighter or darker per piece, the same for the same seed and piece.</summary>
    private static Color Shade(Color c, BuildingDescription d, int index)
    {
        var h = (uint)(d.Seed * 73856093) ^ (uint)(index * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        var r = (h & 0xFFFF) / 65535f * 2f - 1f;
        var f = 1f + r * Math.Clamp(d.ShadeVariation, 0f, 1f);
        return new Color(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);
    }
}

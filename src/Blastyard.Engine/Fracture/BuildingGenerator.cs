using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// Turns <see cref="BuildingDescription"/>s into pre-cut pieces under one root <see cref="FractureBody"/>: blocks of
/// walls with openings, columns and slabs, bridges, round towers, halls and arcades, several structures to one root if
/// asked. Every piece is a unit cube scaled (and for curved parts turned) by its transform, one shared mesh so the
/// renderer can draw them instanced, with a box collider, a fracture body, and the tag and layer the caller gives
/// (slabs marked interior on the interior layer). Pieces start inactive, so the structures stand until they are hit.
/// </summary>
public static partial class BuildingGenerator
{
    /// <summary>
    /// Builds the pieces as children of <paramref name="rootObject"/>, each with <paramref name="pieceTag"/> and on
    /// layer <paramref name="pieceLayer"/>, and returns the root fracture body.
    /// </summary>
    public static FractureBody Build(BuildingDescription d, SceneObject rootObject, string pieceTag = "Untagged", int pieceLayer = LayerTable.Default) =>
        Build([d], rootObject, pieceTag, pieceLayer);

    /// <summary>
    /// Builds every structure under the one root of <paramref name="rootObject"/> and returns it. Slabs marked interior
    /// go on <paramref name="interiorLayer"/> (−1: the piece layer). Pieces that hang out over nothing (balconies,
    /// bridge decks) are added to <paramref name="overhangs"/> with the way to their support.
    /// </summary>
    public static FractureBody Build(IReadOnlyList<BuildingDescription> structures, SceneObject rootObject, string pieceTag = "Untagged",
        int pieceLayer = LayerTable.Default, int interiorLayer = -1, List<OverhangPiece>? overhangs = null)
    {
        if (structures.Count == 0) throw new ArgumentException("A building needs at least one structure.", nameof(structures));
        for (var i = 0; i < structures.Count; i++) Validate(structures[i], structures.Count == 1 ? "BuildingDescription" : $"Structures[{i}]");
        if (pieceLayer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(pieceLayer), pieceLayer, "A piece layer is 0 to 31.");
        if (interiorLayer > 31) throw new ArgumentOutOfRangeException(nameof(interiorLayer), interiorLayer, "An interior layer is 0 to 31.");
        var root = rootObject.GetComponent<FractureBody>() ?? rootObject.AddComponent<FractureBody>();
        var pieces = new PieceBuilder(rootObject, root, pieceTag, pieceLayer, interiorLayer < 0 ? pieceLayer : interiorLayer, overhangs);
        var storeys = new float[structures.Count];
        var reaches = new int[structures.Count];
        var strengths = new float[structures.Count];
        for (var i = 0; i < structures.Count; i++)
        {
            var d = structures[i];
            pieces.BeginStructure(d, i);
            (storeys[i], var reach) = d.Kind switch
            {
                StructureKind.Bridge => BuildBridge(pieces),
                StructureKind.Round => BuildRound(pieces),
                StructureKind.Hall => BuildHall(pieces),
                StructureKind.Arcade => BuildArcade(pieces),
                _ => BuildBlock(pieces),
            };
            // Each structure carries by its own reach: a viaduct's long deck holds up nothing of the hall beside it.
            reaches[i] = d.Reach > 0 ? d.Reach : reach;
            strengths[i] = d.Strength > 0 ? d.Strength : StrengthOf(d.Kind);
        }
        root.StructureStrengths = strengths;
        root.StructureReaches = reaches;
        root.StoreyHeight = storeys[0];
        root.StructureStoreyHeights = structures.Count == 1 ? [] : storeys;
        root.RebuildConnectivity();
        root.LetTheWholeStand();
        return root;
    }

    /// <summary>
    /// How hard a hit must be to break a kind's pieces (m/s of change of speed, see <see cref="FractureBody.Strength"/>):
    /// a hall's light roof gives first, a bridge's deck and piers last.
    /// </summary>
    public static float StrengthOf(StructureKind kind) => kind switch
    {
        StructureKind.Bridge => 40f,
        StructureKind.Round => 18f,
        StructureKind.Hall => 14f,
        StructureKind.Arcade => 25f,
        _ => 20f,
    };

    /// <summary>Most strength a description may ask for: past it nothing a level throws breaks anything.</summary>
    public const float MaxStrength = 1000f;

    /// <summary>Most footprint cells each way, floors, wall courses in a storey and pieces of a part: far past any level, short of a stall.</summary>
    public const int MaxCount = 64;

    /// <summary>Checks a description as a level file gives it; an <see cref="ArgumentException"/> names the field.</summary>
    internal static void Validate(BuildingDescription d) => Validate(d, "BuildingDescription");

    /// <summary>A short name for what a description builds, for tables and logs ("tower", "L-block", "bridge" …).</summary>
    public static string KindName(BuildingDescription d)
    {
        switch (d.Kind)
        {
            case StructureKind.Bridge: return "bridge";
            case StructureKind.Round: return d.Taper < 1f ? "chimney" : "round tower";
            case StructureKind.Hall: return "hall";
            case StructureKind.Arcade: return d.Floors > 1 ? "aqueduct" : "arcade";
        }
        var cells = ParseFootprint(d, "");
        int w = cells.GetLength(0), depth = cells.GetLength(1), occupied = 0, max = 0, min = int.MaxValue;
        foreach (var f in cells)
            if (f > 0)
            {
                occupied++;
                max = Math.Max(max, f);
                min = Math.Min(min, f);
            }
        if (min != max) return "terraced";
        if (occupied < w * depth)
        {
            // An L leaves one corner out, a U the middle of one side.
            return occupied * 2 > w * depth && cells[0, 0] > 0 == cells[w - 1, 0] > 0 && cells[0, depth - 1] > 0 == cells[w - 1, depth - 1] > 0 ? "U-block" : "L-block";
        }
        return max >= 10 || max * d.FloorHeight >= 3f * Math.Max(w, depth) * d.CellSize ? "tower" : "block";
    }

    private static void Validate(BuildingDescription d, string name)
    {
        void AtLeast(string field, float value, float min)
        {
            if (!(value >= min)) throw new ArgumentException($"{name}.{field} must be at least {min} (is {value}).");
        }
        void Positive(string field, float value)
        {
            if (!(value > 0)) throw new ArgumentException($"{name}.{field} must be greater than 0 (is {value}).");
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
        AtLeast(nameof(d.Balconies), d.Balconies, 0);
        AtLeast(nameof(d.Reach), d.Reach, 0);
        AtLeast(nameof(d.Strength), d.Strength, 0);
        Positive(nameof(d.Density), d.Density);
        void AtMost(string field, float value, float max)
        {
            if (!(value <= max)) throw new ArgumentException($"{name}.{field} must be at most {max} (is {value}).");
        }
        AtMost(nameof(d.Width), d.Width, MaxCount);
        AtMost(nameof(d.Depth), d.Depth, MaxCount);
        AtMost(nameof(d.Floors), d.Floors, MaxCount);
        AtMost(nameof(d.ColumnSegments), d.ColumnSegments, MaxCount);
        AtMost(nameof(d.ArchPieces), d.ArchPieces, MaxCount);
        AtMost(nameof(d.Segments), d.Segments, 4 * MaxCount);
        AtMost(nameof(d.Balconies), d.Balconies, MaxCount);
        AtMost(nameof(d.Reach), d.Reach, MaxCount);
        AtMost(nameof(d.Strength), d.Strength, MaxStrength);
        if (!(d.FloorHeight / d.CourseHeight <= MaxCount))
            throw new ArgumentException($"{name}.CourseHeight {d.CourseHeight} makes more than {MaxCount} courses in a storey of {d.FloorHeight}.");
        if (!float.IsFinite(d.Position.X + d.Position.Y + d.Position.Z)) throw new ArgumentException($"{name}.Position must be finite (is {d.Position}).");
        if (d.Kind is StructureKind.Block or StructureKind.Hall && (d.WallThickness * 2 >= d.Depth * d.CellSize || d.WallThickness * 2 >= d.Width * d.CellSize))
            throw new ArgumentException($"{name}.WallThickness {d.WallThickness} leaves no room inside a {d.Width} × {d.Depth} footprint of cells {d.CellSize}.");
        if (d.Slabs && d.SlabThickness >= d.FloorHeight)
            throw new ArgumentException($"{name}.SlabThickness {d.SlabThickness} must be less than FloorHeight {d.FloorHeight}.");
        if (d.Openings != null)
            foreach (var ch in d.Openings)
                if (ch is not ('.' or 'W' or 'D'))
                    throw new ArgumentException($"{name}.Openings \"{d.Openings}\" holds '{ch}'; use '.', 'W' or 'D'.");
        switch (d.Kind)
        {
            case StructureKind.Block:
                ParseFootprint(d, name);
                break;
            case StructureKind.Bridge:
            case StructureKind.Hall:
                AtLeast(nameof(d.ColumnSpacing), d.ColumnSpacing, 1);
                break;
            case StructureKind.Round:
                AtLeast(nameof(d.Segments), d.Segments, 6);
                Positive(nameof(d.Taper), d.Taper);
                if (d.WallThickness * 2 >= d.Radius * MathF.Min(1f, d.Taper))
                    throw new ArgumentException($"{name}.Radius {d.Radius} with Taper {d.Taper} leaves no room inside a wall of {d.WallThickness}.");
                break;
            case StructureKind.Arcade:
                AtLeast(nameof(d.ColumnSpacing), d.ColumnSpacing, 2);
                AtLeast(nameof(d.ArchPieces), d.ArchPieces, 1);
                if (d.Width % d.ColumnSpacing != 0)
                    throw new ArgumentException($"{name}.Width {d.Width} must be a whole number of arches of ColumnSpacing {d.ColumnSpacing} cells.");
                if (d.ColumnSize >= d.ColumnSpacing * d.CellSize)
                    throw new ArgumentException($"{name}.ColumnSize {d.ColumnSize} leaves no opening between columns {d.ColumnSpacing * d.CellSize} apart.");
                break;
            default:
                throw new ArgumentException($"{name}.Kind {(int)d.Kind} is not a kind of structure.");
        }
    }
}

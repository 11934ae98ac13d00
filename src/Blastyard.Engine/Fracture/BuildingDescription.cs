using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>What roof a generated building gets.</summary>
public enum RoofKind
{
    /// <summary>The top floor stays open.</summary>
    None,

    /// <summary>A slab over the top floor.</summary>
    Flat,

    /// <summary>A slab with a low wall around its edge.</summary>
    Parapet,
}

/// <summary>
/// A compact description of one pre-cut structure, as a level file holds it. Lengths are in world units; the footprint
/// is centred on <see cref="Position"/> (relative to the root) with its base at that height. The same description
/// always gives the same pieces. Which fields a kind reads is said at each field; the rest are ignored.
/// </summary>
public sealed class BuildingDescription : Content.IContentChecked
{
    void Content.IContentChecked.CheckContent() => BuildingGenerator.Validate(this);

    public StructureKind Kind = StructureKind.Block;

    /// <summary>Where the structure stands, relative to the root's object.</summary>
    public Vector3 Position;

    /// <summary>Turn of the structure about the vertical, in degrees.</summary>
    public float RotationY;

    /// <summary>Footprint cells along X (a bridge's or an arcade's length).</summary>
    public int Width = 6;

    /// <summary>Footprint cells along Z (a bridge deck's width, an arcade's thickness).</summary>
    public int Depth = 4;

    /// <summary>Storeys (a bridge: storeys of pier under the deck; an arcade: tiers of arches; a round tower: bands).</summary>
    public int Floors = 3;

    /// <summary>
    /// Block: the footprint's cells when it is not a plain <see cref="Width"/> × <see cref="Depth"/> rectangle. Rows
    /// from the back (−Z) to the front (+Z), separated by '|', one character per cell along X: '.' no cell, '#' a
    /// cell of <see cref="Floors"/> storeys, '1'–'9' a cell of that many storeys (a stepped building). Empty: the
    /// rectangle.
    /// </summary>
    public string Footprint = "";

    /// <summary>Edge of a footprint cell: the length of a wall piece and of a slab tile.</summary>
    public float CellSize = 1f;

    /// <summary>Height of a storey, its ceiling slab included.</summary>
    public float FloorHeight = 2.5f;

    /// <summary>Height of a wall piece; a storey's wall is split into whole courses of about this height.</summary>
    public float CourseHeight = 0.5f;

    public float WallThickness = 0.3f;

    public float SlabThickness = 0.25f;

    /// <summary>
    /// Repeats along every wall, one letter per cell: '.' solid wall, 'W' window, 'D' door on the ground floor (a
    /// window higher up). Corner cells are always solid.
    /// </summary>
    public string Openings = ".W";

    /// <summary>Courses of wall under a window.</summary>
    public int WindowSill = 1;

    /// <summary>Courses a window is tall.</summary>
    public int WindowHeight = 2;

    /// <summary>Courses a door is tall.</summary>
    public int DoorHeight = 3;

    /// <summary>
    /// Block: an inner column every this many cells each way (0: no columns). Bridge: cells between piers. Arcade:
    /// cells between columns (the arch's span). Hall: cells between roof beams.
    /// </summary>
    public int ColumnSpacing = 2;

    public float ColumnSize = 0.35f;

    /// <summary>Pieces per column per storey.</summary>
    public int ColumnSegments = 2;

    /// <summary>Ceiling slabs between storeys.</summary>
    public bool Slabs = true;

    public RoofKind Roof = RoofKind.Parapet;

    /// <summary>Block: a balcony under every this many front windows above the ground floor (0: none).</summary>
    public int Balconies;

    /// <summary>Block: the slabs between storeys lie on the interior layer (floors seen through the openings).</summary>
    public bool InteriorSlabs;

    /// <summary>Round: outer radius at the base.</summary>
    public float Radius = 2f;

    /// <summary>Round: pieces in each ring.</summary>
    public int Segments = 16;

    /// <summary>Round: radius at the top as a share of <see cref="Radius"/> (1: a straight cylinder).</summary>
    public float Taper = 1f;

    /// <summary>Arcade: pieces in each arch.</summary>
    public int ArchPieces = 5;

    /// <summary>
    /// How many pieces a course may reach sideways past the last piece resting on something below it, before the rest
    /// of it comes down (0: the kind's own reach: 3 for a block, 1 for a hall or a round tower, half an arch's span for
    /// an arcade, a deck's way to the nearest pier for a bridge).
    /// </summary>
    public int Reach;

    /// <summary>
    /// How hard a hit must be to knock a standing piece loose, or to break a block that lands whole at its joints: the
    /// change of speed in m/s the hit gives the piece (0: the kind's own, see <see cref="BuildingGenerator.StrengthOf"/>).
    /// </summary>
    public float Strength;

    /// <summary>Kilograms per cubic unit of a piece.</summary>
    public float Density = 6f;

    public Color WallColor = new(0.82f, 0.62f, 0.45f);

    public Color SlabColor = new(0.62f, 0.62f, 0.64f);

    public Color ColumnColor = new(0.72f, 0.72f, 0.70f);

    public Color RoofColor = new(0.55f, 0.30f, 0.25f);

    /// <summary>Lintels over windows and doors.</summary>
    public Color AccentColor = new(0.95f, 0.92f, 0.85f);

    /// <summary>How much each piece's shade may differ from its part's colour (0 to 1).</summary>
    public float ShadeVariation = 0.06f;

    /// <summary>Seed of the per-piece shades.</summary>
    public int Seed = 1;
}

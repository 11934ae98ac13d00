/*
 * Builds the starting BuildingDescription for a newly placed structure, choosing the dimensions
 * and colours by kind. Position and seed pass straight through from the caller, and colours are
 * written as hex text that Hex turns into Color values. Properties an arm leaves out keep whatever
 * BuildingDescription itself starts with.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>What a structure of each kind looks like when it is first put down: small, sound, and in its own colours.</summary>
public static class StructureDefaults
{
    /// <summary>
    /// Widths here are whole multiples of a non-zero column spacing: the bridge has 12 / 4 = 3
    /// bays, the arcade 9 / 3 = 3 arches. StructureSetting counts arches by that integer division,
    /// so keep the arcade's pair divisible. The last arm writes Block instead of the kind passed
    /// in, so a kind without its own arm comes out as a block.
    /// </summary>
    public static BuildingDescription For(StructureKind kind, Vector3 position, int seed) => kind switch
    {
        StructureKind.Bridge => new BuildingDescription
        {
            Kind = kind, Position = position, Seed = seed, Width = 12, Depth = 3, Floors = 2, ColumnSpacing = 4, ColumnSize = 0.7f, SlabThickness = 0.3f,
            ColumnColor = Hex("#A7A39A"), SlabColor = Hex("#6F6F73"), RoofColor = Hex("#3F6E8C"), AccentColor = Hex("#D8D2C4"),
        },
        StructureKind.Round => new BuildingDescription
        {
            Kind = kind, Position = position, Seed = seed, Radius = 1.8f, Segments = 12, Floors = 3, Taper = 1f, WallThickness = 0.35f,
            WallColor = Hex("#B9B2A6"), AccentColor = Hex("#6D7C8A"),
        },
        StructureKind.Hall => new BuildingDescription
        {
            Kind = kind, Position = position, Seed = seed, Width = 8, Depth = 5, Floors = 1, FloorHeight = 4f, ColumnSpacing = 2, Openings = "..D..W",
            DoorHeight = 6, WindowSill = 4, WallColor = Hex("#8FA8BA"), ColumnColor = Hex("#5C6670"), RoofColor = Hex("#B04A3A"),
        },
        StructureKind.Arcade => new BuildingDescription
        {
            Kind = kind, Position = position, Seed = seed, Width = 9, Depth = 2, Floors = 1, FloorHeight = 4f, ColumnSpacing = 3, ColumnSize = 0.75f,
            ColumnSegments = 3, ArchPieces = 5, WallThickness = 0.35f, WallColor = Hex("#D6C29C"), AccentColor = Hex("#C3A878"), ColumnColor = Hex("#E0D1AE"),
        },
        _ => new BuildingDescription
        {
            Kind = StructureKind.Block, Position = position, Seed = seed, Width = 4, Depth = 3, Floors = 2, Openings = ".DW", ColumnSpacing = 0,
            WallColor = Hex("#E6B98E"), SlabColor = Hex("#A0A0A6"), RoofColor = Hex("#A24A36"), AccentColor = Hex("#F4EEE2"),
        },
    };

    /// <summary>
    /// Text that does not parse gives gray instead of an exception.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.Gray;
}

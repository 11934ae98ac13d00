using System.Numerics;

namespace Blastyard.Engine.Fracture;

public static partial class BuildingGenerator
{
    /// <summary>
    /// A deck of <see cref="BuildingDescription.Width"/> × <see cref="BuildingDescription.Depth"/> tiles on piers every
    /// <see cref="BuildingDescription.ColumnSpacing"/> cells (and at both ends), railings along its sides.
    /// </summary>
    private static (float StoreyHeight, int Reach) BuildBridge(PieceBuilder b)
    {
        var d = b.D;
        var cell = d.CellSize;
        var halfW = d.Width * cell * 0.5f;
        var halfD = d.Depth * cell * 0.5f;
        var height = d.Floors * d.FloorHeight;
        var courses = Math.Max(1, (int)MathF.Round(height / d.CourseHeight));
        var courseH = height / courses;
        var slab = d.SlabThickness > 0 ? d.SlabThickness : 0.25f;
        var spacing = d.ColumnSpacing;
        var pierThickness = MathF.Min(d.ColumnSize, cell);
        bool IsPier(int x) => x % spacing == 0 || x == d.Width - 1;
        float Xc(int x) => -halfW + (x + 0.5f) * cell;
        float Zc(int z) => -halfD + (z + 0.5f) * cell;

        for (var x = 0; x < d.Width; x++)
        {
            if (!IsPier(x)) continue;
            for (var z = 0; z < d.Depth; z++)
                for (var c = 0; c < courses; c++)
                    b.Piece("Pier", new Vector3(Xc(x), (c + 0.5f) * courseH, Zc(z)), new Vector3(pierThickness, courseH, cell),
                        c == courses - 1 ? d.AccentColor : d.ColumnColor);
        }

        var reach = 0;
        for (var x = 0; x < d.Width; x++)
        {
            // The way to the nearest pier along the deck; straight down over a pier.
            var toPier = 0;
            for (var k = 1; k < d.Width && toPier == 0 && !IsPier(x); k++)
            {
                if (x - k >= 0 && IsPier(x - k)) toPier = -k;
                else if (x + k < d.Width && IsPier(x + k)) toPier = k;
            }
            reach = Math.Max(reach, Math.Abs(toPier));
            var direction = toPier == 0 ? -Vector3.UnitY : new Vector3(MathF.Sign(toPier), 0, 0);
            var railed = d.Roof != RoofKind.None;
            // A railing is fixed to the edge of its deck tile: they stand and fall together, so a railing never
            // reaches on past the end of a deck that lost its pier.
            var edges = new int[2];
            for (var side = 0; side < 2; side++) edges[side] = railed && (side == 0 || d.Depth > 1) ? b.NewBond() : side == 1 ? edges[0] : -1;
            for (var z = 0; z < d.Depth; z++)
            {
                var bond = z == 0 ? edges[0] : z == d.Depth - 1 ? edges[1] : -1;
                var deck = b.Piece("Deck", new Vector3(Xc(x), height + slab * 0.5f, Zc(z)), new Vector3(cell, slab, cell), d.SlabColor, bond: bond);
                b.Overhang(deck, direction);
            }
            if (!railed) continue;
            var railH = d.Roof == RoofKind.Parapet ? d.CourseHeight * 2f : d.CourseHeight;
            var zs = new[] { -halfD + d.WallThickness * 0.5f, halfD - d.WallThickness * 0.5f };
            for (var side = 0; side < 2; side++)
                b.Piece("Railing", new Vector3(Xc(x), height + slab + railH * 0.5f, zs[side]), new Vector3(cell, railH, d.WallThickness), d.RoofColor, bond: edges[side]);
        }
        // The deck reaches past its way to the nearest pier by one tile, so a span stands with a tile to spare.
        return (0f, reach + 1);
    }
}

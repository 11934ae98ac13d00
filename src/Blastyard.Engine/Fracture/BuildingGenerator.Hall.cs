using System.Numerics;

namespace Blastyard.Engine.Fracture;

public static partial class BuildingGenerator
{
    /// <summary>
    /// One tall storey of walls with openings, spanned by beams across its depth every
    /// <see cref="BuildingDescription.ColumnSpacing"/> cells (each in two halves, one resting on each long wall) and
    /// roof panels from beam to beam.
    /// </summary>
    private static (float StoreyHeight, int Reach) BuildHall(PieceBuilder b)
    {
        var d = b.D;
        var walls = new BuildingDescription
        {
            Width = d.Width, Depth = d.Depth, Floors = 1, CellSize = d.CellSize, FloorHeight = d.FloorHeight,
            CourseHeight = d.CourseHeight, WallThickness = d.WallThickness, Openings = d.Openings, WindowSill = d.WindowSill,
            WindowHeight = d.WindowHeight, DoorHeight = d.DoorHeight, ColumnSpacing = 0, Slabs = false, Roof = RoofKind.None,
            Density = d.Density, WallColor = d.WallColor, AccentColor = d.AccentColor, ShadeVariation = d.ShadeVariation, Seed = d.Seed,
        };
        var frame = b.D;
        b.Use(walls);
        BuildBlock(b);
        b.Use(frame);

        var cell = d.CellSize;
        var halfW = d.Width * cell * 0.5f;
        var halfD = d.Depth * cell * 0.5f;
        var beamH = d.CourseHeight * 1.5f;
        var beamW = MathF.Min(d.ColumnSize, cell);
        var panel = d.SlabThickness > 0 ? d.SlabThickness : 0.2f;
        var beams = new List<float>();
        for (var i = 0; i <= d.Width; i += d.ColumnSpacing) beams.Add(Math.Clamp(-halfW + i * cell, -halfW + beamW * 0.5f, halfW - beamW * 0.5f));
        if (beams[^1] < halfW - beamW * 0.5f - 1e-4f) beams.Add(halfW - beamW * 0.5f);
        // The two halves of a beam meet with a hair's gap, each resting on its own wall, and are bonded: a beam spans
        // the hall from wall to wall, so when either wall under it goes the whole beam comes down, not only the half
        // over the lost wall (a half left on the other wall would hang out over the hall). A panel carries its
        // neighbours across the hall, not along it.
        const float joint = 0.04f;
        foreach (var x in beams)
        {
            var bond = b.NewBond();
            foreach (var sign in new[] { -1f, 1f })
                b.Piece("Beam", new Vector3(x, d.FloorHeight + beamH * 0.5f, sign * (halfD + joint * 0.5f) * 0.5f), new Vector3(beamW, beamH, halfD - joint * 0.5f), d.ColumnColor, bond: bond);
        }

        // Bays meet over a beam with the same gap: a bay whose beams are gone has nothing to hang from but its own row.
        var yp = d.FloorHeight + beamH + panel * 0.5f;
        for (var k = 0; k + 1 < beams.Count; k++)
        {
            var from = beams[k] + (k == 0 ? 0f : joint * 0.5f);
            var to = beams[k + 1] - (k + 2 == beams.Count ? 0f : joint * 0.5f);
            for (var z = 0; z < d.Depth; z++)
                b.Piece("Panel", new Vector3((from + to) * 0.5f, yp, -halfD + (z + 0.5f) * cell), new Vector3(to - from, panel, cell), d.RoofColor);
        }
        // The walls bridge a window or a door; a row of panels reaches one row past a lost beam, no further.
        return (0f, 1);
    }
}

using System.Numerics;

namespace Blastyard.Engine.Fracture;

public static partial class BuildingGenerator
{
    /// <summary>
    /// Tiers of columns every <see cref="BuildingDescription.ColumnSpacing"/> cells, round arches of
    /// <see cref="BuildingDescription.ArchPieces"/> stones between them and a beam course on the arches' crowns, which
    /// the next tier stands on. Each tier is <see cref="BuildingDescription.FloorHeight"/> tall; the columns take what
    /// the arch and the beam leave.
    /// </summary>
    private static (float StoreyHeight, int Reach) BuildArcade(PieceBuilder b)
    {
        var d = b.D;
        var cell = d.CellSize;
        var halfW = d.Width * cell * 0.5f;
        var halfD = d.Depth * cell * 0.5f;
        var c = d.ColumnSize;
        var a = MathF.Max(0.2f, d.WallThickness);
        var n = d.ArchPieces;
        var beamH = d.CourseHeight;
        // Columns evenly from end to end, the outer ones flush with the ends, so every arch is the same.
        var arches = d.Width / d.ColumnSpacing;
        var pitch = (d.Width * cell - c) / arches;
        var columns = new List<float>();
        for (var i = 0; i <= arches; i++) columns.Add(-halfW + c * 0.5f + i * pitch);

        // The stones of one arch over the opening between two columns, relative to the middle of its springing line.
        List<(Vector3 Center, float Length, Quaternion Rotation)> Stones(float opening)
        {
            var r = opening * 0.5f;
            var rm = r + a * 0.5f;
            var length = 2f * rm * MathF.Sin(MathF.PI / (2 * n)) * 0.98f;
            var list = new List<(Vector3, float, Quaternion)>();
            for (var k = 0; k < n; k++)
            {
                var theta = MathF.PI - (k + 0.5f) * MathF.PI / n;
                list.Add((new Vector3(rm * MathF.Cos(theta), rm * MathF.Sin(theta), 0), length,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, theta - MathF.PI * 0.5f)));
            }
            return list;
        }

        // Lowest and highest corner of the stones, so the arch can sit exactly on the columns and carry the beam.
        (float Low, float High) Extent(List<(Vector3 Center, float Length, Quaternion Rotation)> stones)
        {
            float low = float.MaxValue, high = float.MinValue;
            foreach (var (center, length, rotation) in stones)
                foreach (var sx in new[] { -0.5f, 0.5f })
                    foreach (var sy in new[] { -0.5f, 0.5f })
                    {
                        var y = center.Y + Vector3.Transform(new Vector3(sx * length, sy * a, 0), rotation).Y;
                        low = MathF.Min(low, y);
                        high = MathF.Max(high, y);
                    }
            return (low, high);
        }

        var (low0, high0) = Extent(Stones(columns[1] - columns[0] - c));
        var columnH = d.FloorHeight - beamH - (high0 - low0);
        if (columnH < 0.3f)
            throw new ArgumentException($"Arcade FloorHeight {d.FloorHeight} is too low for arches {d.ColumnSpacing * cell} wide: the columns would be {columnH:0.##} tall.");
        var segments = Math.Max(1, d.ColumnSegments);
        var segH = columnH / segments;

        for (var tier = 0; tier < d.Floors; tier++)
        {
            var y0 = tier * d.FloorHeight;
            for (var z = 0; z < d.Depth; z++)
            {
                var zc = -halfD + (z + 0.5f) * cell;
                foreach (var x in columns)
                    for (var s = 0; s < segments; s++)
                        b.Piece("Column", new Vector3(x, y0 + (s + 0.5f) * segH, zc), new Vector3(c, segH, cell), d.ColumnColor);
                for (var k = 0; k + 1 < columns.Count; k++)
                {
                    var opening = columns[k + 1] - columns[k] - c;
                    var stones = Stones(opening);
                    var (low, _) = Extent(stones);
                    var spring = new Vector3((columns[k] + columns[k + 1]) * 0.5f, y0 + columnH - low, zc);
                    // An arch stands on both its columns or not at all.
                    var arch = b.NewBond();
                    foreach (var (center, length, rotation) in stones)
                        b.Piece("Arch", spring + center, new Vector3(length, a, cell), d.AccentColor, rotation, bond: arch);
                }
                var yb = y0 + d.FloorHeight - beamH * 0.5f;
                for (var x = 0; x < d.Width; x++)
                    b.Piece("Beam", new Vector3(-halfW + (x + 0.5f) * cell, yb, zc), new Vector3(cell, beamH, cell), d.WallColor);
            }
        }
        // The beam course rests on the arches' crowns: it reaches halfway to the next crown, so the span over a lost
        // arch comes down.
        return (d.FloorHeight, Math.Max(1, d.ColumnSpacing / 2));
    }
}

/*
 * Turns a footprint into a storey count per cell, then lays wall courses, balconies, columns and
 * slabs storey by storey, with parapets last. ParseFootprint also serves validation, which relies
 * on its exceptions, and KindName, which reads the shape from its grid. In BuildBlock the local F
 * reads that grid and Edge compares neighbouring cells through it; walls, openings, corner joints
 * and parapets all follow from Edge, so a change there moves all of them. Pieces go out through
 * the PieceBuilder, whose current description is read once at the start; BuildHall relies on this
 * by swapping in a walls-only description before it calls BuildBlock.
 */
using System.Numerics;

namespace Blastyard.Engine.Fracture;

public static partial class BuildingGenerator
{
    /// <summary>Storeys of each footprint cell, [x, z] with z from the back (−Z); 0 where there is no cell.</summary>
    internal static int[,] ParseFootprint(BuildingDescription d, string name)
    {
        if (string.IsNullOrWhiteSpace(d.Footprint))
        {
            var all = new int[d.Width, d.Depth];
            for (var x = 0; x < d.Width; x++)
                for (var z = 0; z < d.Depth; z++) all[x, z] = d.Floors;
            return all;
        }
        // Spaces around a row are trimmed but empty rows are kept, so a trailing '|' adds a row of
        // length 0 that fails the width check below.
        var rows = d.Footprint.Split('|', StringSplitOptions.TrimEntries);
        var width = rows[0].Length;
        var cells = new int[width, rows.Length];
        var any = false;
        for (var z = 0; z < rows.Length; z++)
        {
            if (rows[z].Length != width)
                throw new ArgumentException($"{name}.Footprint row {z + 1} \"{rows[z]}\" has {rows[z].Length} cells; the first row has {width}.");
            for (var x = 0; x < width; x++)
            {
                var ch = rows[z][x];
                // A digit stands on its own and is not capped by Floors: with Floors 3, "#5" gives
                // storeys 3 and 5.
                cells[x, z] = ch switch
                {
                    '.' => 0,
                    '#' => d.Floors,
                    >= '1' and <= '9' => ch - '0',
                    _ => throw new ArgumentException($"{name}.Footprint \"{d.Footprint}\" holds '{ch}'; use '.', '#' or a storey count 1–9."),
                };
                any |= cells[x, z] > 0;
            }
        }
        // Rejects a footprint of dots alone, and one such as "|" whose rows are all empty and so
        // pass the width check.
        if (!any || width == 0) throw new ArgumentException($"{name}.Footprint \"{d.Footprint}\" has no cells.");
        return cells;
    }

    /// <summary>
    /// Expects a validated description, hence the empty name passed to the parser. The returned
    /// reach applies only where the description's own Reach is 0.
    /// </summary>
    private static (float StoreyHeight, int Reach) BuildBlock(PieceBuilder b)
    {
        var d = b.D;
        var cells = ParseFootprint(d, "");
        int w = cells.GetLength(0), depth = cells.GetLength(1);
        // Cells outside the grid count as 0 storeys, so the outer border gets walls and the
        // searches along a run stop there without bounds checks.
        int F(int x, int z) => x < 0 || z < 0 || x >= w || z >= depth ? 0 : cells[x, z];
        var maxFloors = 0;
        foreach (var f in cells) maxFloors = Math.Max(maxFloors, f);

        var cell = d.CellSize;
        var halfW = w * cell * 0.5f;
        var halfD = depth * cell * 0.5f;
        var t = d.WallThickness;
        // Without slabs this is 0: the walls then fill the whole storey height, and balconies and
        // the roof slab are skipped too.
        var slab = d.Slabs ? d.SlabThickness : 0f;
        var wallHeight = d.FloorHeight - slab;
        // Whole courses are stretched or squeezed to fill the wall exactly. With the default
        // sizes, 2.25 / 0.5 = 4.5 rounds to the even 4, so each course is 0.5625 high.
        var courses = Math.Max(1, (int)MathF.Round(wallHeight / d.CourseHeight));
        var courseH = wallHeight / courses;
        var pattern = string.IsNullOrEmpty(d.Openings) ? "." : d.Openings;
        float X0(int x) => -halfW + x * cell;
        float Z0(int z) => -halfD + z * cell;

        // An edge of a cell carries a wall on a storey when the cell has that storey and the neighbour across it does not.
        bool Edge(int x, int z, int dx, int dz, int floor) => F(x, z) > floor && F(x + dx, z + dz) <= floor;

        // Where along its straight run of wall an edge lies: the ends of a run are corners, always solid.
        (int Index, int Length) Run(int x, int z, int dx, int dz, int floor)
        {
            // The step runs along the wall, at right angles to the side it faces: a front or back
            // wall is followed along X, a side wall along Z.
            int ax = dz != 0 ? 1 : 0, az = dx != 0 ? 1 : 0;
            var before = 0;
            while (Edge(x - ax * (before + 1), z - az * (before + 1), dx, dz, floor)) before++;
            var after = 0;
            while (Edge(x + ax * (after + 1), z + az * (after + 1), dx, dz, floor)) after++;
            return (before, before + after + 1);
        }

        char Opening(int x, int z, int dx, int dz, int floor)
        {
            var (index, length) = Run(x, z, dx, dz, floor);
            // The pattern counts from the start of the run, not of the grid. A run of 6 with ".W"
            // has windows at 1 and 3; index 5 would be one but is a corner. Runs of one or two
            // cells stay solid.
            var kind = index == 0 || index == length - 1 ? '.' : pattern[index % pattern.Length];
            return kind == 'D' && floor > 0 ? 'W' : kind;
        }

        // The four edges: back (−Z), front (+Z), left (−X), right (+X). Walls along X run the full cell; walls along Z
        // stop short of a wall along X in the same cell, so the corners do not overlap.
        (Vector3 Center, Vector3 Size) EdgeBox(int x, int z, int dx, int dz, int floor, float height, float y)
        {
            if (dz != 0)
            {
                var zc = dz < 0 ? Z0(z) + t * 0.5f : Z0(z) + cell - t * 0.5f;
                return (new Vector3(X0(x) + cell * 0.5f, y, zc), new Vector3(cell, height, t));
            }
            // With cells of 1 and walls of 0.3, a side wall in a corner cell is 0.7 long, or 0.4
            // if the cell has both a front and a back wall.
            var from = Z0(z) + (Edge(x, z, 0, -1, floor) ? t : 0f);
            var to = Z0(z) + cell - (Edge(x, z, 0, 1, floor) ? t : 0f);
            var xc = dx < 0 ? X0(x) + t * 0.5f : X0(x) + cell - t * 0.5f;
            return (new Vector3(xc, y, (from + to) * 0.5f), new Vector3(t, height, to - from));
        }

        (int dx, int dz)[] sides = [(0, -1), (0, 1), (-1, 0), (1, 0)];
        // Counts front windows across all upper storeys without restarting, so Balconies = 2 picks
        // the first, third, fifth and so on. The increment comes last in its condition, so other
        // openings do not advance it.
        var balconyCount = 0;
        for (var floor = 0; floor < maxFloors; floor++)
        {
            var y0 = floor * d.FloorHeight;
            for (var z = 0; z < depth; z++)
                for (var x = 0; x < w; x++)
                {
                    if (F(x, z) <= floor) continue;
                    foreach (var (dx, dz) in sides)
                    {
                        if (!Edge(x, z, dx, dz, floor)) continue;
                        var kind = Opening(x, z, dx, dz, floor);
                        // The top is the first course above the opening, or −1 for solid wall. A
                        // sill of 1 and a height of 2 leave out courses 1 and 2 and make course 3
                        // the lintel; if the opening reaches the last course there is no lintel.
                        var top = kind switch { 'W' => d.WindowSill + d.WindowHeight, 'D' => d.DoorHeight, _ => -1 };
                        var bottom = kind == 'W' ? d.WindowSill : 0;
                        for (var c = 0; c < courses; c++)
                        {
                            if (top >= 0 && c >= bottom && c < top) continue;
                            var (center, size) = EdgeBox(x, z, dx, dz, floor, courseH, y0 + (c + 0.5f) * courseH);
                            b.Piece("Wall", center, size, top >= 0 && c == top ? d.AccentColor : d.WallColor);
                        }
                        // A balcony juts out under a front window, level with the floor it opens on.
                        if (dz > 0 && kind == 'W' && floor > 0 && d.Balconies > 0 && slab > 0 && balconyCount++ % d.Balconies == 0)
                        {
                            var front = Z0(z) + cell;
                            var reach = MathF.Min(0.9f, cell * 0.9f);
                            var xc = X0(x) + cell * 0.5f;
                            var balcony = b.Piece("Balcony", new Vector3(xc, y0 - slab * 0.5f, front + reach * 0.5f),
                                new Vector3(cell * 0.9f, slab, reach), d.AccentColor);
                            // The support lies towards −Z, back at the front wall the balcony juts
                            // from.
                            b.Overhang(balcony, -Vector3.UnitZ);
                            b.Piece("Railing", new Vector3(xc, y0 + courseH * 0.5f, front + reach - 0.05f),
                                new Vector3(cell * 0.9f, courseH, 0.1f), d.ColumnColor);
                        }
                    }
                }

            // The check also keeps the loops below from stepping by 0 and never ending.
            if (d.ColumnSpacing > 0)
            {
                var segments = Math.Max(1, d.ColumnSegments);
                var segH = wallHeight / segments;
                for (var ix = d.ColumnSpacing; ix < w; ix += d.ColumnSpacing)
                    for (var iz = d.ColumnSpacing; iz < depth; iz += d.ColumnSpacing)
                    {
                        // All four cells round the grid point must have this storey, which keeps
                        // columns out of notches and off lower steps.
                        if (F(ix - 1, iz - 1) <= floor || F(ix, iz - 1) <= floor || F(ix - 1, iz) <= floor || F(ix, iz) <= floor) continue;
                        // Under the middle of a slab tile, not the corners of four: a corner carries nothing.
                        for (var s = 0; s < segments; s++)
                            b.Piece("Column", new Vector3(X0(ix) - cell * 0.5f, y0 + (s + 0.5f) * segH, Z0(iz) - cell * 0.5f),
                                new Vector3(d.ColumnSize, segH, d.ColumnSize), d.ColumnColor);
                    }
            }

            if (slab > 0)
            {
                var ys = y0 + wallHeight + slab * 0.5f;
                for (var x = 0; x < w; x++)
                    for (var z = 0; z < depth; z++)
                    {
                        // Index of the cell's last storey. An empty cell gives −1, so the test
                        // below skips it on every floor.
                        var top = F(x, z) - 1;
                        if (floor > top || floor == top && d.Roof == RoofKind.None) continue;
                        b.Piece(floor == top ? "Roof" : "Slab", new Vector3(X0(x) + cell * 0.5f, ys, Z0(z) + cell * 0.5f),
                            new Vector3(cell, slab, cell), floor == top ? d.RoofColor : d.SlabColor, interior: floor < top && d.InteriorSlabs);
                    }
            }
        }

        if (d.Roof == RoofKind.Parapet)
            for (var z = 0; z < depth; z++)
                for (var x = 0; x < w; x++)
                {
                    // Only sides facing a lower or missing neighbour get a parapet, so roofs of
                    // equal height join without a wall between them.
                    var top = F(x, z) - 1;
                    if (top < 0) continue;
                    var yp = (top + 1) * d.FloorHeight + courseH * 0.5f;
                    foreach (var (dx, dz) in sides)
                        if (Edge(x, z, dx, dz, top))
                        {
                            var (center, size) = EdgeBox(x, z, dx, dz, top, courseH, yp);
                            b.Piece("Parapet", center, size, d.RoofColor);
                        }
                }
        // A course bridges a window or a blast hole up to three pieces wide past its last support.
        return (d.FloorHeight, 3);
    }
}

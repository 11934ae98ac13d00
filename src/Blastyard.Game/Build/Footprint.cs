using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>
/// A block's footprint as cells of storeys, the way the panel's grid edits it: read from a description and written
/// back in the level file's own notation ('.' no cell, '#' the block's storeys, '1'–'9' a cell of that many).
/// </summary>
public static class Footprint
{
    /// <summary>Storeys of each cell, [x, z] with z from the back row; 0 is no cell.</summary>
    public static int[,] Cells(BuildingDescription d)
    {
        var rows = string.IsNullOrWhiteSpace(d.Footprint) ? null : d.Footprint.Split('|', StringSplitOptions.TrimEntries);
        var width = rows?[0].Length ?? d.Width;
        var depth = rows?.Length ?? d.Depth;
        var cells = new int[width, depth];
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var ch = rows == null ? '#' : x < rows[z].Length ? rows[z][x] : '.';
                cells[x, z] = ch switch { '#' => d.Floors, >= '1' and <= '9' => ch - '0', _ => 0 };
            }
        return cells;
    }

    /// <summary>Writes <paramref name="cells"/> into the description, its width and depth with it; a full even block is written as none.</summary>
    public static void Set(BuildingDescription d, int[,] cells)
    {
        int width = cells.GetLength(0), depth = cells.GetLength(1);
        d.Width = width;
        d.Depth = depth;
        var plain = true;
        var rows = new string[depth];
        for (var z = 0; z < depth; z++)
        {
            var row = new char[width];
            for (var x = 0; x < width; x++)
            {
                var n = cells[x, z];
                plain &= n == d.Floors;
                row[x] = n <= 0 ? '.' : n == d.Floors ? '#' : (char)('0' + Math.Min(9, n));
            }
            rows[z] = new string(row);
        }
        d.Footprint = plain ? "" : string.Join("|", rows);
    }

    /// <summary>The storey count a click on a cell gives it: one more, past nine no cell, then one again; with <paramref name="down"/> one less, below one no cell.</summary>
    public static int Next(int storeys, bool down = false) => down ? Math.Max(0, Math.Min(9, storeys) - 1) : storeys >= 9 ? 0 : storeys + 1;

    /// <summary>The footprint made <paramref name="width"/> × <paramref name="depth"/>: new cells at the right and the front get the block's storeys.</summary>
    public static int[,] Resized(BuildingDescription d, int width, int depth)
    {
        var old = Cells(d);
        var cells = new int[Math.Max(0, width), Math.Max(0, depth)];
        for (var x = 0; x < cells.GetLength(0); x++)
            for (var z = 0; z < cells.GetLength(1); z++)
                cells[x, z] = x < old.GetLength(0) && z < old.GetLength(1) ? old[x, z] : d.Floors;
        return cells;
    }
}

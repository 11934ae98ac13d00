/*
 * Checks how a block's footprint is edited as a grid of storeys. Cells reads the text into the
 * grid, and Set writes the grid, with its width and depth, back to the same description. A cell as
 * high as Floors is written '#'.
 */
using Blastyard.Engine.Fracture;
using Blastyard.Game.Build;

namespace Blastyard.Game.Tests.Build;

/// <summary>A block's cells as the panel edits them, written back in the level file's own notation.</summary>
public class FootprintTests
{
    /// <summary>
    /// Clicks wrap from 9 to 0, while shift-clicks stop at 0; 12 counts as 9 first, hence 8.
    /// </summary>
    [Theory]
    [InlineData(2, false, 3)]
    [InlineData(9, false, 0)]
    [InlineData(0, false, 1)]
    [InlineData(2, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(0, true, 0)]
    [InlineData(12, true, 8)]
    public void Next_ClickOrShiftClick_GivesTheCellsNewStoreys(int storeys, bool down, int next) =>
        Assert.Equal(next, Footprint.Next(storeys, down));

    /// <summary>
    /// Cell x = 0 is the last character of its row, and a grid without exceptions is written as
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("", 4, 3, 3, 0, 0, "###.|####|####")]
    [InlineData("###|#..", 3, 2, 1, 1, 2, "###|##.")]
    [InlineData("###|###", 3, 2, 2, 0, 3, "##3|###")]
    [InlineData("##3|###", 3, 2, 2, 0, 2, "")]
    public void Set_OneCellChanged_WritesTheFootprintAndItsSize(string footprint, int width, int depth, int x, int z, int storeys, string written)
    {
        var d = new BuildingDescription { Footprint = footprint, Width = 9, Depth = 9, Floors = 2 };
        if (footprint == "") (d.Width, d.Depth) = (width, depth);
        var cells = Footprint.Cells(d);
        Assert.Equal((width, depth), (cells.GetLength(0), cells.GetLength(1)));

        cells[x, z] = storeys;
        Footprint.Set(d, cells);

        Assert.Equal(written, d.Footprint);
        Assert.Equal((width, depth), (d.Width, d.Depth));
    }

    [Fact]
    public void Resized_KeepsTheCellsThereAre_AndGivesNewOnesTheBlocksStoreys()
    {
        // The text's left end stays put: "3#" gains a '#' for Floors = 2, and the second row goes.
        var d = new BuildingDescription { Footprint = "3#|#.", Floors = 2 };
        var cells = Footprint.Resized(d, 3, 1);
        Footprint.Set(d, cells);
        Assert.Equal("3##", d.Footprint);
    }
}

using System.Numerics;
using Blastyard.Desktop.Diagnostics;
using Blastyard.Desktop.Overlays;
using Blastyard.Engine.UI;

namespace Blastyard.Desktop.Tests.Overlays;

public class ClearPlaceTests
{
    private static readonly Vector2 Window = new(540, 960);

    private static bool Overlaps(Vector2 at, Vector2 size, UiRect c) =>
        at.X < c.XMax && c.X < at.X + size.X && at.Y < c.YMax && c.Y < at.Y + size.Y;

    [Fact]
    public void Pick_TakesTheFirstPlaceThatCoversNoControlAndStaysInTheWindow()
    {
        var size = new Vector2(200, 40);
        UiRect[] controls = [new(0, 0, 100, 100)];
        // Over the control, then leaving the window, then clear.
        var at = ClearPlace.Pick(size, [new Vector2(10, 10), new Vector2(400, 10), new Vector2(120, 10)], controls, Window);
        Assert.Equal(new Vector2(120, 10), at);
        // None clear: the first is kept.
        Assert.Equal(new Vector2(10, 10), ClearPlace.Pick(size, [new Vector2(10, 10), new Vector2(20, 20)], controls, Window));
    }

    [Fact]
    public void FrameCounters_UnderTheSettingsGearAndTheMeter_GoDownTheLeftEdgeBelowThem()
    {
        var size = new Vector2(330, 114);
        // The game screen's gear top left and the meter across the top, as a 540×960 window lays them out.
        UiRect[] controls = [new(20, 30, 70, 70), new(90, 145, 360, 84), new(355, 37.5f, 165, 55)];
        var at = FrameStatsOverlay.Place(size, Window, controls);
        Assert.All(controls, c => Assert.False(Overlaps(at, size, c), $"the counters at {at} cover {c}"));
        Assert.Equal(8f, at.X);
        // With nothing there they keep their corner.
        Assert.Equal(new Vector2(8, 8), FrameStatsOverlay.Place(size, Window, []));
    }
}

/*
 * Checks how RectLayout turns anchors, pivot, size and position into a rectangle in window pixels,
 * with y growing downwards. The objects hang below the fixture's root canvas, which maps one unit
 * to one pixel until a test enlarges the window. Expected rectangles are worked out by hand and
 * compared through AssertRect, including after parent moves, scaling and rotation.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent: the 540×960 root canvas. Expected rect in window pixels.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 100, 0, 0, 220, 430, 100, 100)] // centred
    [InlineData(0, 0, 0, 0, 0, 0, 100, 50, 10, 20, 10, 20, 100, 50)] // top-left corner, offset
    [InlineData(1, 1, 1, 1, 1, 1, 100, 50, -10, -10, 430, 900, 100, 50)] // bottom-right corner, inset
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, -40, -80, 0, 0, 20, 40, 500, 880)] // stretched with margins
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0.5f, -40, 80, 0, 0, 20, 440, 500, 80)] // horizontal band
    [InlineData(0.5f, 0, 0.5f, 0, 0.5f, 0, 200, 60, 0, 30, 170, 30, 200, 60)] // top centre, pivot on top edge
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 100, 100, 0, 0, 270, 380, 100, 100)] // pivot bottom-left
    public void Rect_AnchorsPivotSizePosition_PlacesInParent(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float sw, float sh, float ax, float ay,
        float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var o = new SceneObject("E");
        o.Transform.SetParent(f.Root.Transform, false);
        // Size is the anchor span times the parent size plus SizeDelta, and the pivot lands on the
        // anchor point plus AnchoredPosition. In the stretched case the width is 540 - 40 = 500
        // and the left edge 270 - 250 = 20. With pivot (0, 1) the bottom-left corner sits at (270,
        // 480), so the top is 480 - 100 = 380.
        var r = o.AddComponent<RectLayout>();
        r.AnchorMin = new Vector2(aminX, aminY);
        r.AnchorMax = new Vector2(amaxX, amaxY);
        r.Pivot = new Vector2(px, py);
        r.SizeDelta = new Vector2(sw, sh);
        r.AnchoredPosition = new Vector2(ax, ay);

        AssertRect(new UiRect(x, y, w, h), r.Rect);
    }

    [Fact]
    public void Rect_NestedAndParentMoves_FollowsParentWithoutStaleCache()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box(f.Root.SceneObject, "Panel", 100, 200, 300, 400);
        var child = new SceneObject("Child");
        child.Transform.SetParent(panel.Transform, false);
        var cr = child.AddComponent<RectLayout>().Stretch(10, 10, 10, 10);
        // Reading the rect here matters beyond the check itself: a cached value would now exist
        // and show up as stale after the panel moves.
        AssertRect(new UiRect(110, 210, 280, 380), cr.Rect);

        panel.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0, 0);
        AssertRect(new UiRect(10, 10, 280, 380), cr.Rect);

        f.Engine.Screen.Width = 1080; // same 540-unit reference, twice the pixels
        f.Engine.Screen.Height = 1920;
        // Both sides double, so the scale is 2 and the last rect (10, 10, 280, 380) becomes (20,
        // 20, 560, 760). The child was not touched, only the window.
        AssertRect(new UiRect(20, 20, 560, 760), cr.Rect);
    }

    [Fact]
    public void Rect_LocalScale_GrowsAboutPivotAndScalesChildren()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box(f.Root.SceneObject, "Panel", 100, 100, 100, 100);
        panel.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the box, so the position changes with it and
        // the unscaled panel still spans 100 to 200.
        panel.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(150, 150); // pivot at the centre
        var child = UiFixture.Box(panel, "Child", 0, 0, 50, 50);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        // Doubling about (150, 150) spreads the panel from 50 to 250. The child keeps to the
        // panel's top-left corner, and its 50 units become 100 pixels.
        AssertRect(new UiRect(50, 50, 200, 200), panel.GetComponent<RectLayout>()!.Rect);
        AssertRect(new UiRect(50, 50, 100, 100), child.GetComponent<RectLayout>()!.Rect);
    }

    [Fact]
    public void Frame_RotatedQuarterTurn_HitsTheTurnedShapeOnly()
    {
        using var f = new UiFixture();
        var o = new SceneObject("Bar");
        o.Transform.SetParent(f.Root.Transform, false);
        var r = o.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 20));
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // The bar is centred on (270, 480). Unturned it spans x 170 to 370 and y 470 to 490; after
        // the quarter turn, x 260 to 280 and y 380 to 580.
        AssertRect(new UiRect(260, 380, 20, 200), r.Rect);
        Assert.True(r.ContainsWindowPoint(new Vector2(270, 400)));
        Assert.False(r.ContainsWindowPoint(new Vector2(200, 480))); // inside the unturned bar, outside the turned one
    }

    /// <summary>
    /// Compares to three decimals, because scaling and rotation leave small float errors.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}

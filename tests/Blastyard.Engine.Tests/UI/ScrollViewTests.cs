/*
 * Tests scrolling by wheel, drag and code, along with what the scrolled rows report to queries and
 * clicks. Make builds the list and runs one frame, after which a test changes the offset and reads
 * back the offset, row rectangles or clicks. Row i has its top at y 100 + 100 * i - offset on
 * screen, and the offset runs from 0 to 1600, the content's 2000 less the view's 400.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

/// <summary>A list of twenty 100-unit rows in a 400-unit view (from y 100), on a 1:1 canvas.</summary>
public class ScrollViewTests
{
    private sealed class List
    {
        public required ScrollView View;
        public required Button[] Rows;
        /// <summary>
        /// Row numbers in the order they were clicked, so an empty list proves that a gesture
        /// pressed nothing.
        /// </summary>
        public readonly List<int> Clicks = new();
    }

    private static List Make(UiFixture f)
    {
        var view = UiFixture.Box(f.Root.SceneObject, "List", 20, 100, 500, 400);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.WheelStep = 50f;
        var content = UiFixture.Box(view, "Content", 0, 0, 500, 2000, image: false);
        scroll.Content = content.GetComponent<RectLayout>();
        var list = new List { View = scroll, Rows = new Button[20] };
        for (var i = 0; i < 20; i++)
        {
            var row = UiFixture.ButtonAt(content, "Row" + i, 0, i * 100, 500, 90);
            // The listener needs its own copy: a for loop shares one variable among its closures,
            // so without it a click on any row would add 20.
            var n = i;
            row.OnClick.AddListener(() => list.Clicks.Add(n));
            list.Rows[i] = row;
        }
        f.Frame();
        return list;
    }

    [Fact]
    public void RowsOutsideTheView_AreNeitherListedNorHit_AndAHalfShownRowIsListedByItsShownPart()
    {
        using var f = new UiFixture();
        var list = Make(f);
        list.View.ScrollTo(50f);
        var names = UiQuery.Elements(f.Engine).Select(e => e.Name).ToList();
        Assert.Contains("Row0", names);
        Assert.Contains("Row4", names);
        Assert.DoesNotContain("Row5", names);
        // Row 0 now spans y 50 to 140, and the view starts at 100, which leaves 40 units showing.
        Assert.Equal(new UiRect(20, 100, 500, 40), UiQuery.Find(f.Engine, "Row0")!.Rect);
        // Row 5 would lie at y 550, under the view's bottom edge (500): a click there reaches nothing.
        Assert.Null(f.Engine.UI.Raycast(new Vector2(100, 560)));
        f.Tap(new Vector2(100, 560));
        Assert.Empty(list.Clicks);
    }

    [Fact]
    public void Wheel_OverTheView_ScrollsWithinTheEnds_AndElsewhereDoesNothing()
    {
        using var f = new UiFixture();
        var list = Make(f);
        // Below the view's bottom edge at 500, so the wheel must not reach it.
        f.Engine.Input.MovePointer(new Vector2(100, 700));
        f.Engine.Input.ScrollWheel(-3);
        f.Frame();
        Assert.Equal(0f, list.View.Offset);

        f.Engine.Input.MovePointer(new Vector2(100, 300));
        f.Engine.Input.ScrollWheel(-3);
        f.Frame();
        Assert.Equal(150f, list.View.Offset);
        // Worth 50000 units at 50 a notch, so only the clamp can give 1600.
        f.Engine.Input.ScrollWheel(-1000);
        f.Frame();
        Assert.Equal(1600f, list.View.Offset);
        Assert.Equal(list.View.MaxOffset, list.View.Offset);
        // At the end the last row is whole and the one past the view's top is gone.
        Assert.Equal(new UiRect(20, 400, 500, 90), UiQuery.Find(f.Engine, "Row19")!.Rect);
        // At offset 1600 this row spans y 0 to 90, wholly above the view's top at 100.
        Assert.Null(UiQuery.Find(f.Engine, "Row15"));
        f.Engine.Input.ScrollWheel(1000);
        f.Frame();
        Assert.Equal(0f, list.View.Offset);
    }

    [Fact]
    public void Drag_StartedOnARow_ScrollsWithThePointer_AndPressesNothing()
    {
        using var f = new UiFixture();
        var list = Make(f);
        f.Press(new Vector2(100, 450));
        // The pointer travels 200 units up in small moves, and the offset must match the whole
        // distance, including the part before the press turned into a drag.
        for (var y = 440; y >= 250; y -= 10) f.MoveTo(new Vector2(100, y));
        f.Release(new Vector2(100, 250));
        Assert.Equal(200f, list.View.Offset, 1);
        Assert.Empty(list.Clicks);
        Assert.False(list.View.IsDragging);
        // A plain tap still presses the row under it, scrolled as it is.
        f.Tap(new Vector2(100, 150));
        // Screen y 150 is 50 into the view; with the offset of 200 that is content y 250, inside
        // row 2 (200 to 290).
        Assert.Equal([2], list.Clicks);
    }

    [Fact]
    public void Reveal_ScrollsTheLeastThatShowsARowWhole_AndTheEndsHoldWhenTheContentShrinks()
    {
        using var f = new UiFixture();
        var list = Make(f);
        Assert.True(list.View.Reveal(list.Rows[7].SceneObject));
        // Row 7 ends at content y 790, and 790 less the view's 400 puts its bottom on the view's
        // bottom edge.
        Assert.Equal(390f, list.View.Offset);
        // Row 5 (500 to 590) already lies within the shown 390 to 790, so nothing scrolls and the
        // result is false.
        Assert.False(list.View.Reveal(list.Rows[5].SceneObject));
        Assert.True(list.View.Reveal(list.Rows[2].SceneObject));
        // Row 2 lies above the shown part, so this time its top, 200, is brought to the view's
        // top.
        Assert.Equal(200f, list.View.Offset);

        list.View.ScrollTo(1600f);
        list.View.Content!.SizeDelta = new Vector2(500, 600);
        // The offset of 1600 is pulled back during this frame to the new end, 600 - 400 = 200.
        f.Frame();
        Assert.Equal(200f, list.View.Offset);
    }
}

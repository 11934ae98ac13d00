/*
 * Checks how a canvas scales to its window and how a wide window confines the UI to a centred
 * column. The scale formula is tested on its own as a static function, then through a fixture
 * whose root canvas lays out real boxes. Layout sizes are in canvas units, while rectangles and
 * taps are in window pixels, the scale factor apart.
 */
using System.Numerics;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(540, 960, 1080, 1920, 1f, 0.5f)]
    [InlineData(1080, 1080, 1080, 1920, 0f, 1f)]
    [InlineData(1080, 1080, 1080, 1920, 1f, 0.5625f)]
    [InlineData(1080, 1080, 1080, 1920, 0.5f, 0.75f)] // geometric mean of 1 and 0.5625
    [InlineData(2000, 1000, 1000, 1000, 0.5f, 1.41421f)]
    [InlineData(540, 960, 0, 1920, 0.5f, 1f)] // no reference: no scaling
    [InlineData(0, 0, 1080, 1920, 0.5f, 1f)] // minimised window
    public void ComputeScaleFactor_WindowAndMatch_BlendsOnLogScale(int w, int h, float refW, float refH, float match, float expected)
    {
        // Width and height ratios blend as (w/refW)^(1-match) × (h/refH)^match, so 2 and 1 at a
        // match of 0.5 give √2. A zero reference or window has no usable ratio and falls back to
        // 1.
        Assert.Equal(expected, CanvasScaler.ComputeScaleFactor(w, h, new Vector2(refW, refH), match), 4);
    }

    [Fact]
    public void RootCanvas_ScaledWindow_CoversWindowInCanvasUnits()
    {
        using var f = new UiFixture(1080, 1920);
        var child = UiFixture.Box(f.Root.SceneObject, "Panel", 10, 20, 100, 50);
        var layout = child.GetComponent<RectLayout>()!;

        Assert.Equal(2f, f.Root.ScaleFactor, 4);
        Assert.Equal(new UiRect(20, 40, 200, 100), layout.Rect);
        // Size stays in canvas units, while Rect above is doubled into window pixels.
        Assert.Equal(new Vector2(100, 50), layout.Size);
    }

    [Theory]
    [InlineData(540, 960, 0, 540)] // narrower than the limit: the whole window
    [InlineData(720, 960, 0, 720)] // exactly the limit
    [InlineData(1920, 1080, 555, 810)] // landscape: a centred 3:4 column
    [InlineData(1280, 720, 370, 540)]
    public void RootCanvas_WideWindow_LaysTheUiOutInTheCentredColumn(int w, int h, float columnX, float columnWidth)
    {
        using var f = new UiFixture(w, h);
        f.Engine.Screen.MaxUiAspect = 0.75f;
        // Matching height alone makes the scale h / 960, whatever the width of the column.
        f.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var panel = UiFixture.Box(f.Root.SceneObject, "Panel", 0, 0, 540, 960);
        var button = UiFixture.ButtonAt(f.Root.SceneObject, "Button", 0, 0);

        // The column is at most 0.75 of the height wide: 1080 × 0.75 = 810, leaving (1920 - 810) /
        // 2 = 555 on each side.
        Assert.Equal(new UiRect(columnX, 0, columnWidth, h), f.Engine.Screen.UiArea);
        var s = h / 960f;
        Assert.Equal(s, f.Root.ScaleFactor, 4);
        var rect = UiFrame.Of(panel).WindowRect;
        Assert.Equal(columnX, rect.X, 2);
        Assert.Equal(h, rect.Height, 2);
        // The pointer finds the button where it is drawn, not where it would be in a full-width layout.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Tap(new Vector2(columnX + 10 * s, 10 * s));
        // Five pixels left of the column must miss the button, so one click is counted from the
        // two taps.
        f.Tap(new Vector2(columnX - 5, 10 * s));
        Assert.Equal(1, clicks);
    }
}

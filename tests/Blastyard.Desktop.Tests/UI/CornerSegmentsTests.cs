using Blastyard.Desktop.UI;
using Blastyard.Engine.UI;
using Xunit;

namespace Blastyard.Desktop.Tests.UI;

public class CornerSegmentsTests
{
    /// <summary>How far the chord of one segment of a quarter circle strays from the curve, in pixels.</summary>
    private static float ChordError(float radiusPixels, int segments) => radiusPixels * (1 - MathF.Cos(MathF.PI / 4 / segments));

    [Theory]
    // A pill 52 units high on a canvas drawn at half size: a 13-pixel corner.
    [InlineData(290, 52, 1f, 0.5f)]
    [InlineData(290, 52, 1f, 1f)]
    [InlineData(400, 110, 1f, 0.5f)]
    [InlineData(200, 200, 0.4f, 0.5f)]
    [InlineData(60, 60, 1f, 2f)]
    public void A_corner_keeps_within_a_quarter_pixel_of_the_curve(float width, float height, float roundness, float scale)
    {
        var r = new UiRect(0, 0, width, height);
        var segments = UiRenderer.CornerSegments(r, roundness, scale);
        var radius = roundness * MathF.Min(width, height) / 2 * scale;

        Assert.InRange(segments, 4, 16);
        Assert.True(ChordError(radius, segments) <= 0.25f, $"{segments} segments stray {ChordError(radius, segments):0.###} px on a {radius} px corner");
        // And no more than that needs: one fewer would stray further (unless it is already the least raylib takes).
        if (segments > 4) Assert.True(ChordError(radius, segments - 1) > 0.25f);
    }

    [Fact]
    public void Small_pills_take_far_fewer_segments_than_a_big_round_button_and_none_exceed_the_cap()
    {
        var pill = UiRenderer.CornerSegments(new UiRect(0, 0, 290, 52), 1f, 0.5f);
        var big = UiRenderer.CornerSegments(new UiRect(0, 0, 600, 220), 1f, 0.5f);
        var huge = UiRenderer.CornerSegments(new UiRect(0, 0, 4000, 4000), 1f, 1f);

        Assert.Equal(4, pill);
        Assert.True(big > pill, $"a 55 px corner got {big}, a 13 px one {pill}");
        Assert.Equal(16, huge);
        Assert.Equal(4, UiRenderer.CornerSegments(new UiRect(0, 0, 10, 10), 0f, 1f));
    }
}

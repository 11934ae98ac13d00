using System.Numerics;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Desktop.Tests.Rendering;

public class StillPictureTests
{
    private static RenderBatch Batch(params Vector3[] at)
    {
        var b = new RenderBatch(Primitives.Cube, 0, transparent: false, castsShadows: true);
        Fill(b, at);
        return b;
    }

    private static void Fill(RenderBatch b, params Vector3[] at)
    {
        b.Count = 0;
        foreach (var p in at) b.Add(Matrix4x4.CreateTranslation(p), Color.White);
    }

    /// <summary>Runs <paramref name="frames"/> frames of the batches through the tracker; what it calls still after the last.</summary>
    private static List<RenderBatch> After(StillBatches tracker, int frames, params RenderBatch[] batches)
    {
        var still = new List<RenderBatch>();
        for (var f = 0; f < frames; f++) tracker.Update(batches, still);
        return still;
    }

    [Theory]
    [InlineData(StillBatches.SettleFrames - 1, false)]
    [InlineData(StillBatches.SettleFrames, true)]
    [InlineData(StillBatches.SettleFrames * 3, true)]
    public void A_batch_is_still_once_it_has_drawn_the_same_for_long_enough(int frames, bool still)
    {
        var tracker = new StillBatches();
        var scenery = Batch(Vector3.Zero, Vector3.One);
        // The first frame is the one it is first seen in: it has not been the same as anything yet.
        Assert.Equal(still, After(tracker, frames + 1, scenery).Contains(scenery));
    }

    [Fact]
    public void A_batch_that_moves_colours_or_grows_is_live_at_once_and_must_settle_again()
    {
        var tracker = new StillBatches();
        var ground = Batch(Vector3.Zero);
        var pieces = Batch(Vector3.UnitX, Vector3.UnitY);
        Assert.Equal([ground, pieces], After(tracker, StillBatches.SettleFrames + 1, ground, pieces));

        // One piece moves by a millimetre: only its batch drops out, in that very frame.
        Fill(pieces, Vector3.UnitX, new Vector3(0, 1.001f, 0));
        Assert.Equal([ground], After(tracker, 1, ground, pieces));
        Assert.Equal([ground], After(tracker, StillBatches.SettleFrames - 1, ground, pieces));
        Assert.Equal([ground, pieces], After(tracker, 1, ground, pieces));

        // A new colour, and one piece more, count as changes too.
        pieces.Colors[0] = new Raylib_cs.Color(255, 0, 0, 255);
        Assert.Equal([ground], After(tracker, 1, ground, pieces));
        Assert.Equal([ground, pieces], After(tracker, StillBatches.SettleFrames, ground, pieces));
        pieces.Add(Matrix4x4.Identity, Color.White);
        Assert.Equal([ground], After(tracker, 1, ground, pieces));
    }

    [Fact]
    public void A_batch_missing_for_a_frame_starts_over_when_it_comes_back()
    {
        var tracker = new StillBatches();
        var ground = Batch(Vector3.Zero);
        var lamp = Batch(Vector3.One);
        After(tracker, StillBatches.SettleFrames + 1, ground, lamp);
        After(tracker, 1, ground);
        Assert.Equal([ground], After(tracker, 1, ground, lamp));
    }

    [Fact]
    public void The_box_of_a_picture_holds_every_texel_that_is_not_white_and_nothing_when_all_is()
    {
        const int w = 8, h = 6;
        var texels = Enumerable.Repeat(uint.MaxValue, w * h).ToArray();
        Assert.True(TexelBox.NotWhite(texels, w, h).IsEmpty);

        texels[1 * w + 2] = 0xFF00_0000;
        texels[4 * w + 6] = 0xFF80_8080;
        // Only opaque white is the far plane; see-through white (never in a depth picture) counts as drawn.
        texels[5 * w + 7] = 0x00FF_FFFF;
        Assert.Equal(new TexelBox(2, 1, 8, 6), TexelBox.NotWhite(texels, w, h));
    }
}

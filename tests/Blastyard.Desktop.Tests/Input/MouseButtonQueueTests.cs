/*
 * Checks how MouseButtonQueue hands out button edges that arrived between frames. Edges share a
 * frame until a button already pressed in it is pressed again; that press and whatever follows it
 * wait for the next frame. The Frames helper queues the edges, feeds an InputState frame by frame
 * and writes each frame as a short string to compare.
 */
using Blastyard.Desktop.Input;
using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Tests.Input;

public class MouseButtonQueueTests
{
    private static MouseButtonEdge Down(PointerButton b) => new(b, true);

    private static MouseButtonEdge Up(PointerButton b) => new(b, false);

    /// <summary>Feeds frames until the queue is empty; each frame as "L+-" (left pressed and released this frame), "L+" or "".</summary>
    private static List<string> Frames(params MouseButtonEdge[] edges)
    {
        var queue = new MouseButtonQueue();
        foreach (var e in edges) queue.Add(e);
        var input = new InputState();
        var frames = new List<string>();
        // The body runs at least once, so an empty queue gives one empty string. BeginFrame comes
        // first, so that edges of the frame before are not counted again.
        do
        {
            input.BeginFrame();
            queue.FeedFrame(input);
            // Buttons are written in the fixed order left, right, middle, whatever order they were
            // clicked in. "=" marks a button that is held but was not pressed in this frame.
            frames.Add(string.Concat(new[] { PointerButton.Left, PointerButton.Right, PointerButton.Middle }.Select(b =>
                input.WasPressed(b) || input.WasReleased(b) || input.IsHeld(b)
                    ? $"{b.ToString()[0]}{(input.WasPressed(b) ? "+" : "")}{(input.WasReleased(b) ? "-" : "")}{(input.IsHeld(b) && !input.WasPressed(b) ? "=" : "")}"
                    : "")));
        }
        while (queue.Count > 0);
        return frames;
    }

    [Fact]
    public void TwoClicksBetweenTwoFrames_AreTwoClicksInTwoFrames()
    {
        Assert.Equal(["L+-", "L+-"], Frames(Down(PointerButton.Left), Up(PointerButton.Left), Down(PointerButton.Left), Up(PointerButton.Left)));
    }

    [Fact]
    public void ClicksOfDifferentButtons_ShareAFrame()
    {
        Assert.Equal(["L+-R+-"], Frames(Down(PointerButton.Left), Down(PointerButton.Right), Up(PointerButton.Left), Up(PointerButton.Right)));
    }

    [Fact]
    public void ASecondClickWaiting_KeepsWhatCameAfterItInOrder()
    {
        // Right goes down after the second left press: it waits with it, so the order the player clicked in holds.
        Assert.Equal(["L+-", "L+R+"],
            Frames(Down(PointerButton.Left), Up(PointerButton.Left), Down(PointerButton.Left), Down(PointerButton.Right)));
    }

    [Fact]
    public void FullQueue_DropsTheOldest()
    {
        var queue = new MouseButtonQueue();
        queue.Add(Down(PointerButton.Right));
        // With the right press this makes Capacity + 1 edges, one too many, so the right press has
        // to go.
        for (var i = 0; i < MouseButtonQueue.Capacity; i++) queue.Add(i % 2 == 0 ? Down(PointerButton.Left) : Up(PointerButton.Left));
        var input = new InputState();
        queue.FeedFrame(input);
        // The frame takes the first left press and release and stops at the second press, which
        // leaves Capacity - 2. Had the right press been kept, it would have been fed first and
        // would be held.
        Assert.Equal(MouseButtonQueue.Capacity, queue.Count + 2);
        Assert.False(input.IsHeld(PointerButton.Right));
    }
}

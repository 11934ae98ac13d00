/*
 * Tests the frame counters without a window: when the overlay shows itself, how FrameTimes sums up
 * the last second, and whether the panel is wide enough for its lines. FrameTimes gets both the
 * current time and each frame's length from the caller, in seconds, so the tests run on invented
 * clocks and expect milliseconds back.
 */
using Blastyard.Desktop.Diagnostics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Sandbox;

namespace Blastyard.Desktop.Tests.Diagnostics;

public class FrameStatsTests
{
    [Fact]
    public void Overlay_ShowsItselfWhileTheGameRunsItsSandbox_UntilThePlayerChoosesWithF3()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var overlay = new FrameStatsOverlay();
        Assert.False(overlay.IsShown);
        var sandbox = new SceneObject("Sandbox").AddComponent<SandboxController>();
        Assert.True(overlay.IsShown);
        sandbox.Enabled = false;
        Assert.False(overlay.IsShown);
        sandbox.Enabled = true;

        // The sandbox is running, so the overlay is visible and the key must hide it; from here
        // the player's choice outweighs the sandbox.
        engine.Input.PressKey(FrameStatsOverlay.ToggleKey);
        overlay.BeginFrame(engine.Input, 0);
        Assert.False(overlay.IsShown);
        engine.Destroy(sandbox.SceneObject);
        // Gives the engine a frame to carry out the destruction. Running is static, so a sandbox
        // left in it would be seen by later tests.
        engine.Step(1 / 60f);
        Assert.Null(SandboxController.Running);
    }

    [Fact]
    public void Summary_CountsOnlyTheLastSecond_WithItsMedianAndWorstFrame()
    {
        var times = new FrameTimes();
        var now = 0.0;
        // A hitch long ago, then a steady second of 16 ms frames with one 50 ms frame in it.
        times.Add(now += 0.2, 0.2);
        for (var i = 0; i < 30; i++) times.Add(now += 0.016, 0.016);
        times.Add(now += 0.05, 0.05);
        for (var i = 0; i < 30; i++) times.Add(now += 0.016, 0.016);

        // The clock now stands at 0.2 + 0.48 + 0.05 + 0.48 = 1.21, so the last second begins at
        // 0.21. The hitch recorded at 0.2 just drops out, leaving 30 + 1 + 30 = 61 frames.
        var s = times.Summary(now);

        Assert.Equal(61, s.Frames);
        Assert.Equal(16.0, s.MedianMs, 6);
        Assert.Equal(50.0, s.WorstMs, 6);
        // Nothing for a while (a stall): the summary empties instead of showing the old second.
        Assert.Equal(new FrameSummary(0, 0, 0), times.Summary(now + 2));
    }

    [Fact]
    public void Summary_EvenCount_MedianIsBetweenTheMiddleTwo()
    {
        var times = new FrameTimes();
        times.Add(0.1, 0.010);
        times.Add(0.2, 0.030);
        // Frames of 10 and 30 ms give a median of (10 + 30) / 2 = 20.
        Assert.Equal(new FrameSummary(2, 20, 30), times.Summary(0.2));
    }

    [Theory]
    [InlineData(60, 12, 980, 980, 3)]
    [InlineData(144, 4321, 9876, 98765, 1234)]
    public void Panel_LargeCounts_StayInside(int fps, int awake, int bodies, int drawn, int draws)
    {
        var lines = FrameStatsOverlay.Lines(new FrameSummary(fps, 6.94, 123.45), awake, bodies, drawn, draws);
        Assert.Contains("123.5 ms worst", lines[1]);
        // A fixed 9.5 pixels per character makes the widths depend on line length alone, with no
        // font needed.
        float Measure(string line) => line.Length * 9.5f;

        var (width, _) = FrameStatsOverlay.PanelSize(lines, 18, Measure);

        // Each line needs 10 pixels of margin on both sides.
        Assert.All(lines, l => Assert.True(Measure(l) + 2 * 10 <= width, $"'{l}' runs out of a {width}-pixel panel"));
    }
}

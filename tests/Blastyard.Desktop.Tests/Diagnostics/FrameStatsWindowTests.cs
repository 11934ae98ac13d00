using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests.Diagnostics;

/// <summary>The real window on a virtual display: F3 puts the frame counters over whatever is on screen.</summary>
public class FrameStatsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-frame-stats-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs the main menu for 150 frames, with F3 pressed or not; the screenshot and the control rectangles.</summary>
    private async Task<(PngPixels Shot, List<(int X, int Y, int W, int H)> Controls)> Run(bool pressed, int width, int height)
    {
        var dir = Path.Combine(_dir, pressed ? "pressed" : "plain");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "window.json"), $"{{ \"width\": {width}, \"height\": {height} }}\n");
        var script = Path.Combine(dir, "f3.txt");
        File.WriteAllText(script, pressed ? "140 key F3\n" : "# nothing pressed\n");
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "ui.json");
        await GameWindowRun.RunAsync("--frames", "150", "--mute", "--data-dir", Path.Combine(dir, "data"), "--input", script, "--screenshot", shot, "--dump-ui", dump);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var controls = doc.RootElement.GetProperty("elements").EnumerateArray()
            .Where(e => e.GetProperty("interactable").GetBoolean() || e.GetProperty("name").GetString()!.StartsWith("Container_", StringComparison.Ordinal)
                        || e.GetProperty("name").GetString()!.StartsWith("Button_", StringComparison.Ordinal))
            .Select(e => e.GetProperty("rect").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray())
            .Select(r => (r[0], r[1], r[2], r[3])).ToList();
        return (PngPixels.Read(shot), controls);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task F3_DrawsTheCountersWhereTheyCoverNoControl(int width, int height)
    {
        if (!GameWindowRun.Available) return;
        var plain = await Run(false, width, height);
        var counted = await Run(true, width, height);
        Assert.Equal((width, height), (counted.Shot.Width, counted.Shot.Height));

        // The panel's dim black shows along the window's left edge.
        var dimmed = Enumerable.Range(0, height).Count(y => Dimmed(counted.Shot[12, y], plain.Shot[12, y]));
        Assert.True(dimmed > 60, $"only {dimmed} pixels down the left edge were dimmed by the counters");
        // Inside every control the picture is the same with and without them.
        foreach (var (x, y, w, h) in counted.Controls)
        {
            var changed = 0;
            for (var py = Math.Max(0, y); py < Math.Min(height, y + h); py += 2)
                for (var px = Math.Max(0, x); px < Math.Min(width, x + w); px += 2)
                    if (Dimmed(counted.Shot[px, py], plain.Shot[px, py])) changed++;
            Assert.True(changed < 4, $"the counters darken {changed} pixels of the control at [{x}, {y}, {w}, {h}]");
        }
    }

    // The panel is black at 160/255: it takes well over a third off whatever it lies on.
    private static bool Dimmed((byte R, byte G, byte B) with, (byte R, byte G, byte B) without) =>
        with.R + with.G + with.B < (without.R + without.G + without.B) * 0.6 && without.R + without.G + without.B > 60;
}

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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task F3_DrawsTheCountersPanelAtTheTopLeft(bool pressed)
    {
        if (!GameWindowRun.Available) return;
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "f3.txt");
        File.WriteAllText(script, pressed ? "140 key F3\n" : "# nothing pressed\n");
        var shot = Path.Combine(_dir, "shot.png");

        await GameWindowRun.RunAsync("--frames", "150", "--mute", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--screenshot", shot);

        // Below the panel's last line, right of the settings button: the panel's dim black, or the view behind it.
        var png = PngPixels.Read(shot);
        var dim = Enumerable.Range(0, 8).Select(i => png[100 + i * 20, 97]).Count(p => Math.Max(p.R, Math.Max(p.G, p.B)) < 70);
        Assert.Equal(pressed ? 8 : 0, dim);
    }
}

using Blastyard.Desktop.Tests.Support;
using Blastyard.Desktop.Window;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>The real window on a virtual display: F11 goes full screen at the monitor's size, and the next run remembers it.</summary>
public class FullScreenWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-fullscreen-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task F11_GoesFullScreenAtTheMonitorsSize_AndTheNextRunOpensFullScreen()
    {
        if (!GameWindowRun.Available) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var script = Path.Combine(_dir, "f11.txt");
        File.WriteAllText(script, "5 key F11\n");
        var first = Path.Combine(_dir, "first.png");
        var second = Path.Combine(_dir, "second.png");

        await GameWindowRun.RunAsync("--frames", "15", "--mute", "--data-dir", data, "--input", script, "--screenshot", first);
        var shot = PngPixels.Read(first);
        Assert.Equal((GameWindowRun.ScreenWidth, GameWindowRun.ScreenHeight), (shot.Width, shot.Height));
        var (saved, warning) = WindowSettingsFile.Load(data);
        Assert.Null(warning);
        // The window's own size is kept for the way back from full screen.
        Assert.Equal((540, 960, true), (saved!.Width, saved.Height, saved.FullScreen));

        await GameWindowRun.RunAsync("--frames", "5", "--mute", "--data-dir", data, "--screenshot", second);
        shot = PngPixels.Read(second);
        Assert.Equal((GameWindowRun.ScreenWidth, GameWindowRun.ScreenHeight), (shot.Width, shot.Height));
    }
}

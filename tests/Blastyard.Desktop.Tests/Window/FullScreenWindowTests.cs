using Blastyard.Desktop.Tests.Support;
using Blastyard.Desktop.Window;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>The real window on a virtual display: F11 goes full screen at the monitor's size, F12 saves a picture, and the next run remembers full screen.</summary>
public class FullScreenWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-fullscreen-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task F11_GoesFullScreenAtTheMonitorsSize_F12SavesIt_AndTheNextRunOpensFullScreen()
    {
        if (!GameWindowRun.Available) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var script = Path.Combine(_dir, "f11.txt");
        File.WriteAllText(script, "5 key F11\n10 key F12\n");
        var first = Path.Combine(_dir, "first.png");
        var second = Path.Combine(_dir, "second.png");

        await GameWindowRun.RunAsync("--frames", "15", "--mute", "--data-dir", data, "--input", script, "--screenshot", first);
        var shot = PngPixels.Read(first);
        Assert.Equal((GameWindowRun.ScreenWidth, GameWindowRun.ScreenHeight), (shot.Width, shot.Height));
        // F12 on the way: the full-screen frame as the next numbered picture in the data folder.
        var saved12 = PngPixels.Read(Path.Combine(data, "Screenshots", "Blastyard-0001.png"));
        Assert.Equal((GameWindowRun.ScreenWidth, GameWindowRun.ScreenHeight), (saved12.Width, saved12.Height));
        var (saved, warning) = WindowSettingsFile.Load(data);
        Assert.Null(warning);
        // The window's own size is kept for the way back from full screen.
        Assert.Equal((540, 960, true), (saved!.Width, saved.Height, saved.FullScreen));

        await GameWindowRun.RunAsync("--frames", "5", "--mute", "--data-dir", data, "--screenshot", second);
        shot = PngPixels.Read(second);
        Assert.Equal((GameWindowRun.ScreenWidth, GameWindowRun.ScreenHeight), (shot.Width, shot.Height));
    }
}

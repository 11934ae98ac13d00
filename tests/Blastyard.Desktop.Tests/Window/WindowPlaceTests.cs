using Blastyard.Desktop.Tests.Support;
using Blastyard.Desktop.Window;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>The real window on a virtual display: it opens where it was left, and what the player does to it meanwhile is what is kept.</summary>
public class WindowPlaceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-window-place-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task Window_OpensWhereItWasLeft_AndAMoveAndResizeWhileRunning_AreSavedWhenTheSessionEnds()
    {
        using var display = await VirtualDisplay.StartAsync(_dir);
        if (display == null) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // x and y apart, so a place put back the wrong way round shows.
        WindowSettingsFile.Save(data, new WindowSettings(600, 700, 130, 40), new Engine.Core.DebugLog { EchoToConsole = false });

        var game = display.StartGame("--mute", "--data-dir", data, "--frames", "1000000");
        var window = await display.GameWindowAsync();
        Assert.Equal(("130,40", "600x700"), await SettledGeometryAsync(display, window, ("130,40", "600x700")));

        await display.XdotoolAsync("windowsize", window, "500", "800", "windowmove", window, "210", "90");
        Assert.Equal(("210,90", "500x800"), await SettledGeometryAsync(display, window, ("210,90", "500x800")));
        // The game must have run frames since the move before the signal comes; a picture taken by F12 after it
        // says so, however busy the machine is. Nothing tells it the session is ending but the signal.
        await FrameAfterAsync(display, data);
        var (code, output) = await VirtualDisplay.TerminateAsync(game);

        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Equal((new WindowSettings(500, 800, 210, 90), null), WindowSettingsFile.Load(data));
    }

    [Fact]
    public async Task FirstWindow_WithNoSavedWindow_OpensLandscapeInTheMiddleOfTheMonitor_AndIsSavedAsSuch()
    {
        using var display = await VirtualDisplay.StartAsync(_dir);
        if (display == null) return;
        var data = Path.Combine(_dir, "first");
        Directory.CreateDirectory(data);

        var game = display.StartGameAsFirstRun(new Dictionary<string, string>(), "--mute", "--data-dir", data, "--frames", "1000000");
        var window = await display.GameWindowAsync();
        // The test display is 1280×1024: 720 is 70 % of its height.
        var expected = WindowSettings.DefaultFor(GameWindowRun.ScreenWidth, GameWindowRun.ScreenHeight);
        Assert.Equal((1280, 720), (expected.Width, expected.Height));
        var centred = $"{(GameWindowRun.ScreenWidth - 1280) / 2},{(GameWindowRun.ScreenHeight - 720) / 2}";
        Assert.Equal((centred, "1280x720"), await SettledGeometryAsync(display, window, (centred, "1280x720")));
        await FrameAfterAsync(display, data);
        var (code, output) = await VirtualDisplay.TerminateAsync(game);
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Equal((1280, 720, false), WindowSettingsFile.Load(data).Settings is { } s ? (s.Width, s.Height, s.FullScreen) : (0, 0, true));
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720)] // 720 is two thirds of the height: about 70 %
    [InlineData(1280, 1024, 1280, 720)]
    [InlineData(2560, 1440, 1792, 1008)] // larger: 16:9 at 70 %
    [InlineData(3840, 2160, 2688, 1512)]
    [InlineData(1366, 768, 956, 538)] // smaller
    [InlineData(800, 1280, 760, 428)] // an upright monitor: never wider than it
    [InlineData(0, 0, 1280, 720)] // no monitor known
    public void FirstWindow_ForAMonitor_IsLandscapeAtAbout70PercentOfItsHeight(int monitorWidth, int monitorHeight, int width, int height)
    {
        var s = WindowSettings.DefaultFor(monitorWidth, monitorHeight);
        Assert.Equal((width, height), (s.Width, s.Height));
        Assert.False(s.FullScreen);
        Assert.Null(s.X);
    }

    /// <summary>Presses F12 and waits for its picture: a frame has run since the press.</summary>
    private static async Task FrameAfterAsync(VirtualDisplay display, string data)
    {
        var picture = Path.Combine(data, "Screenshots", "Blastyard-0001.png");
        for (var waited = 0; !File.Exists(picture) && waited < 60_000; waited += 100)
        {
            if (waited % 2000 == 0) await display.XdotoolAsync("key", "F12");
            await Task.Delay(100);
        }
        Assert.True(File.Exists(picture), "the game took no picture after the move: it runs no frames");
        // One more frame for the window's place to be read after the one that took the picture.
        await Task.Delay(200);
    }

    /// <summary>The window opens before it is put in place: its geometry once it is the expected one, or after a while.</summary>
    private static async Task<(string Position, string Size)> SettledGeometryAsync(VirtualDisplay display, string window, (string, string) expected)
    {
        var geometry = await GeometryAsync(display, window);
        for (var waited = 0; geometry != expected && waited < 10_000; waited += 100)
        {
            await Task.Delay(100);
            geometry = await GeometryAsync(display, window);
        }
        return geometry;
    }

    private static async Task<(string Position, string Size)> GeometryAsync(VirtualDisplay display, string window)
    {
        var lines = (await display.XdotoolAsync("getwindowgeometry", window)).Split('\n', StringSplitOptions.TrimEntries);
        var position = lines.First(l => l.StartsWith("Position:", StringComparison.Ordinal))["Position:".Length..].Trim().Split(' ')[0];
        var size = lines.First(l => l.StartsWith("Geometry:", StringComparison.Ordinal))["Geometry:".Length..].Trim();
        return (position, size);
    }
}

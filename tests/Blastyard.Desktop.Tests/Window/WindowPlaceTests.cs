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

        // Once the frames run (a change made while the game still starts is seen by its first frame).
        await display.XdotoolAsync("mousemove", "--window", window, "300", "300");
        await GameWindowSight.WaitForFramesAsync(display, data);

        await display.XdotoolAsync("windowsize", window, "500", "800", "windowmove", window, "210", "90");
        Assert.Equal(("210,90", "500x800"), await SettledGeometryAsync(display, window, ("210,90", "500x800")));
        // A few frames for the game to see it; nothing tells it the session is ending but the signal.
        await Task.Delay(1000);
        var (code, output) = await VirtualDisplay.TerminateAsync(game);

        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Equal((new WindowSettings(500, 800, 210, 90), null), WindowSettingsFile.Load(data));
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

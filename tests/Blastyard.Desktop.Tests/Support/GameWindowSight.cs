namespace Blastyard.Desktop.Tests.Support;

/// <summary>Looks at a running game's window through its own F12 pictures, for tests that must wait for a screen.</summary>
internal static class GameWindowSight
{
    /// <summary>Presses F12 until a picture shows the main menu's START button (the level has arrived behind it).</summary>
    public static Task WaitForMainMenuAsync(VirtualDisplay display, string dataDirectory) =>
        WaitForPictureAsync(display, dataDirectory, "the main menu", png =>
        {
            var (r, g, b) = png[112, 762];
            return r < 110 && g > 150 && b < 130;
        });

    private static async Task WaitForPictureAsync(VirtualDisplay display, string dataDirectory, string what, Func<PngPixels, bool> shows)
    {
        var folder = Path.Combine(dataDirectory, "Screenshots");
        for (var shot = 1; shot <= 120; shot++)
        {
            await display.XdotoolAsync("key", "F12");
            var file = Path.Combine(folder, $"Blastyard-{shot:0000}.png");
            for (var waited = 0; waited < 10_000; waited += 50)
            {
                var png = TryRead(file);
                if (png != null)
                {
                    if (shows(png)) return;
                    break;
                }
                await Task.Delay(50);
            }
            await Task.Delay(250);
        }
        Assert.Fail($"{what} never showed");
    }

    private static PngPixels? TryRead(string file)
    {
        try
        {
            return File.Exists(file) ? PngPixels.Read(file) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            // Still being written.
            return null;
        }
    }
}

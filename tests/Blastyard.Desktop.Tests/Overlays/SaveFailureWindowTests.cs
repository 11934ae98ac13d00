using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests.Overlays;

/// <summary>The real window on a virtual display, with a data folder the preferences cannot be written to.</summary>
public class SaveFailureWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-save-failure-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task PreferencesThatCannotBeWritten_AreToldOverTheGameWithWhy()
    {
        if (!GameWindowRun.Available) return;
        var data = Path.Combine(_dir, "data");
        // Where every save writes first is taken by a folder: each save of the running game fails.
        Directory.CreateDirectory(Path.Combine(data, "preferences.json.tmp"));
        var shot = Path.Combine(_dir, "shot.png");

        var output = await GameWindowRun.RunAsync("--frames", "30", "--mute", "--data-dir", data, "--screenshot", shot);

        Assert.Single(output.Split('\n'), l => l.Contains("Progress cannot be saved") && l.Contains("preferences.json.tmp"));
        var png = PngPixels.Read(shot);
        // The notice's dark red panel across the upper part of the view, where sky, walls and grass are never that colour.
        var red = Enumerable.Range(0, 40).Select(i => png[20 + i * 12, 362]).Count(p => p.R > 90 && p.G < 60 && p.B < 60);
        Assert.True(red > 30, $"only {red} of 40 pixels along the notice are its red");
    }
}

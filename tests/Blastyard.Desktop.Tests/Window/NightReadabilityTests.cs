using System.Globalization;
using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>
/// The levels that start at night, pictured at their start in the real window: the building must stand out from the
/// night sky behind it. The building's pixels are found by picturing the level once more with its building moved
/// out of sight: what changed is the building.
/// </summary>
public class NightReadabilityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-night-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Least difference of mean brightness between the building and the sky, as a share of the range.</summary>
    private const double LeastContrast = 0.15;

    // The gameplay view's top bar and bottom buttons are left out: they are the same in both pictures anyway.
    private const int Top = 215, Bottom = 825;

    [Theory]
    [InlineData("Level10")]
    [InlineData("Level13")]
    [InlineData("Level15")]
    public async Task NightLevel_AtItsStart_TheBuildingStandsOutFromTheSky(string level)
    {
        if (!GameWindowRun.Available) return;
        Directory.CreateDirectory(_dir);
        // Both pictures from the level's own camera: one that frames the building would follow it away.
        const string framing = ", { \"type\": \"CameraFraming\" }";
        var standing = Path.Combine(_dir, "content-with");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), standing);
        var ownView = File.ReadAllText(Path.Combine(standing, "Scenes", level + ".scene.json"));
        Assert.Contains(framing, ownView);
        File.WriteAllText(Path.Combine(standing, "Scenes", level + ".scene.json"), ownView.Replace(framing, ""));
        var content = Path.Combine(_dir, "content");
        CopyFolder(standing, content);
        var scene = Path.Combine(content, "Scenes", level + ".scene.json");
        var text = File.ReadAllText(scene);
        const string building = "\"name\": \"Building\",";
        Assert.Contains(building, text);
        File.WriteAllText(scene, text.Replace(building, building + " \"position\": [0, -1000, 0],"));
        var script = Path.Combine(_dir, "start.txt");
        File.WriteAllText(script, "30 key Enter\n");

        var with = await Picture(level, script, standing, "with");
        var without = await Picture(level, script, content, "without");

        double building_ = 0;
        var n = 0;
        for (var y = Top; y < Bottom; y++)
            for (var x = 0; x < with.Width; x++)
            {
                var a = with[x, y];
                var b = without[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 24) continue;
                n++;
                building_ += Luma(a);
            }
        // The sky: the commonest colour of the band under the top bar in the picture without the building.
        var skyColour = Enumerable.Range(Top, 80).SelectMany(y => Enumerable.Range(0, without.Width).Select(x => without[x, y]))
            .GroupBy(p => (p.R / 4, p.G / 4, p.B / 4)).OrderByDescending(g => g.Count()).First().First();
        var sky = Luma(skyColour);

        Assert.True(n > 10_000, $"{level}: only {n} pixels changed without the building");
        var contrast = Math.Abs(building_ / n - sky) / 255.0;
        Assert.True(contrast >= LeastContrast,
            string.Create(CultureInfo.InvariantCulture, $"{level}: the building's mean brightness {building_ / n:0.0} against the sky's {sky:0.0} is {contrast:0.0%} of the range"));
    }

    private static double Luma((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    private async Task<PngPixels> Picture(string level, string script, string? content, string name)
    {
        var file = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--mute", "--data-dir", Path.Combine(_dir, "data-" + name), "--scene", level, "--input", script, "--frames", "90", "--screenshot", file };
        if (content != null) args.AddRange(["--content", content]);
        await GameWindowRun.RunAsync(args.ToArray());
        return PngPixels.Read(file);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}

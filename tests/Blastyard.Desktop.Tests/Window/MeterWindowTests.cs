using System.Globalization;
using System.Text;
using System.Text.Json;
using Blastyard.Desktop.Tests.Support;
using Blastyard.Engine.UI;
using Blastyard.Game;
using Blastyard.Game.Tools.LevelCheck;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>
/// Plays level 1's three-star solution in the real window with F12 pictures all through the collapse, and reads the
/// meter off them: once a star has lit, the bar's fill is drawn up to that star's mark.
/// </summary>
public class MeterWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-meter-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("BLASTYARD_KEEP_TEST_FILES") == "1") return;
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private const int StartFrame = 150, DetonateFrame = 260, ShotEvery = 4, Shots = 150;

    // A quarter of a second at 60 frames a second, rounded up to whole pictures.
    private const int ShotsToSettle = 4;

    [Fact]
    public async Task Window_OnceAStarLights_TheMetersFillIsDrawnUpToItsMark()
    {
        if (!GameWindowRun.Available) return;
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "play.txt");
        var (play, bar, stars) = PlayScript();
        File.WriteAllText(script, play);
        var dump = Path.Combine(_dir, "ui.json");
        var data = Path.Combine(_dir, "data");
        var frames = DetonateFrame + ShotEvery * Shots + 10;
        await GameWindowRun.RunAsync(TimeSpan.FromMinutes(3), "--mute", "--data-dir", data, "--scene", "Level01", "--input", script,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump-ui", dump);

        using var ui = JsonDocument.Parse(File.ReadAllText(dump));
        var earned = ui.RootElement.GetProperty("gameplay").GetProperty("stars").EnumerateArray().Count(s => s.GetBoolean());
        Assert.True(earned == 3, $"the solution earned {earned} stars in the window");

        var folder = Path.Combine(data, "Screenshots");
        var firstLit = new int?[3];
        var checkedAfter = new int[3];
        var y = (int)bar.Center.Y;
        for (var shot = 1; shot <= Shots; shot++)
        {
            var file = Path.Combine(folder, $"Blastyard-{shot:0000}.png");
            Assert.True(File.Exists(file), $"picture {shot} was not taken");
            var png = PngPixels.Read(file);
            // The result's screen takes the meter's place: the pictures from then on show no meter.
            var left = png[(int)bar.X + 8, y];
            if (!IsFill(left) && !(left.R < 90 && left.G < 90 && left.B < 100)) break;
            for (var k = 0; k < 3; k++)
            {
                if (firstLit[k] == null && IsLit(png, stars[k])) firstLit[k] = shot;
                if (firstLit[k] is not { } lit || shot < lit + ShotsToSettle) continue;
                // Up to the star's icon, which hides the mark itself, the bar must be filled all the way (the icons of
                // the stars before it cover the bar too).
                var from = (int)bar.X + 8;
                var to = (int)(stars[k].X - 3);
                var gaps = Enumerable.Range(from, Math.Max(0, to - from))
                    .Where(x => !stars.Any(s => x >= s.X - 2 && x <= s.XMax + 2) && !IsFill(png[x, y])).ToList();
                Assert.True(gaps.Count == 0,
                    $"picture {shot}: star {k} lit in picture {lit}, but the fill stops short of its mark (unfilled from x={gaps.FirstOrDefault()})");
                checkedAfter[k]++;
            }
        }
        Assert.All(firstLit, lit => Assert.NotNull(lit));
        Assert.True(checkedAfter.All(n => n > 0), $"pictures checked after each star lit: {string.Join(", ", checkedAfter)}");
        Assert.True(firstLit[0] <= firstLit[1] && firstLit[1] <= firstLit[2], $"stars lit in pictures {string.Join(", ", firstLit)}");
    }

    /// <summary>
    /// Start, the solution's clicks at the points the headless game projects them to, BOOM! with Enter, then pictures;
    /// with the meter's bar and stars where the headless game lays them out.
    /// </summary>
    private static (string Script, UiRect Bar, UiRect[] Stars) PlayScript()
    {
        var solution = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor("Scenes/Level01.scene.json")).First(s => s.Stars == 3);
        var points = new List<(float X, float Y)>();
        UiRect bar;
        UiRect[] stars;
        using (var player = LevelPlayer.Load(1))
        {
            UiRect RectOf(string name) => player.Engine.AllObjects().First(o => o.Name == name).GetComponent<RectLayout>()!.Rect;
            bar = RectOf("Image_DemolitionMeter");
            stars = Enumerable.Range(0, 3).Select(k => RectOf($"Star_{k}")).ToArray();
            var camera = EngineCamera.Main!;
            foreach (var step in solution.Steps.Where(s => s.BombType >= 0))
            {
                Assert.Equal(0, step.BombType);
                var p = camera.WorldToScreenPoint(step.Target);
                points.Add((p.X, p.Y));
            }
        }
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"{StartFrame} key Enter");
        var frame = StartFrame + 30;
        foreach (var (x, y) in points)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"{frame} move {x:0} {y:0}");
            sb.AppendLine(CultureInfo.InvariantCulture, $"{frame + 1} down {x:0} {y:0}");
            sb.AppendLine(CultureInfo.InvariantCulture, $"{frame + 2} up {x:0} {y:0}");
            frame += 30;
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"{DetonateFrame} key Enter");
        for (var i = 1; i <= Shots; i++) sb.AppendLine(CultureInfo.InvariantCulture, $"{DetonateFrame + i * ShotEvery} key F12");
        return (sb.ToString(), bar, stars);
    }

    // The full star is gold all through its middle; the empty one shows the dark meter behind its outline.
    private static bool IsLit(PngPixels png, UiRect star)
    {
        var (r, g, b) = png[(int)star.Center.X, (int)star.Center.Y];
        return r > 200 && g > 150 && b < 120;
    }

    private static bool IsFill((byte R, byte G, byte B) p) => p.R > 200 && p.G > 120 && p.B < 120;
}

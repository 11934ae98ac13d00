using System.Diagnostics;
using System.Text.Json;
using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests;

/// <summary>
/// The player's loop in a real window on a virtual display, read back from its screenshots: the retry that goes
/// straight back into the level, the take-all-back control, the level map, the laser's preview and the replay's
/// camera. Needs xvfb-run (CI installs it); without it there is nothing to look at.
/// </summary>
public class PlayersLoopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-loop-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // Pressed once the level has arrived behind the splash, even on a busy machine. Level 1's house stands between
    // x 95 and 440 and y 320 and 610 of the 540 by 960 window; its door is in the middle of its front.
    private const string Start = "200 move 270 762\n200 down 270 762\n201 up 270 762\n";

    private static string Click(int frame, int x, int y) => $"{frame} move {x} {y}\n{frame} down {x} {y}\n{frame + 1} up {x} {y}\n";

    /// <summary>Runs the game in a virtual window with the script; its last frame and its UI dump, or null without a display.</summary>
    private async Task<(PngPixels Shot, JsonElement Ui)?> Run(string name, string script, int frames, params string[] args)
    {
        if (!GameWindowRun.Available) return null;
        var dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, script);
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "ui.json");
        string[] all = ["--mute", "--data-dir", Path.Combine(dir, "data"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", input, "--screenshot", shot, "--dump-ui", dump, .. args];
        await GameWindowRun.RunAsync(all);
        return (PngPixels.Read(shot), JsonDocument.Parse(File.ReadAllText(dump)).RootElement);
    }

    private static string[] Stack(JsonElement ui) => ui.GetProperty("stack").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static bool Shows(JsonElement ui, string name) => ui.GetProperty("elements").EnumerateArray().Any(e => e.GetProperty("name").GetString() == name);

    private static bool IsStartGreen((byte R, byte G, byte B) p) => p.R < 110 && p.G > 150 && p.B < 130;

    [Fact]
    public async Task Window_PlacedBombs_ShowTakeAllBack_AndRRetriesStraightIntoTheLevel()
    {
        var placed = await Run("placed", Start + Click(233, 130, 500), 262);
        if (placed == null) return;
        Assert.True(Shows(placed.Value.Ui, "Button_TakeAllBack"), "no Take all back control with a bomb placed");
        // The control's dark pill, above the bomb types on the left: its band over the label, where the dump puts it.
        var rect = placed.Value.Ui.GetProperty("elements").EnumerateArray().First(e => e.GetProperty("name").GetString() == "Button_TakeAllBack")
            .GetProperty("rect").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        Assert.True(rect[0] < 270 && rect[1] > 700, $"Take all back at [{string.Join(", ", rect)}], not above the bomb types");
        var pill = (from y in Enumerable.Range(rect[1] + 6, 5) from x in Enumerable.Range(rect[0] + 15, rect[2] - 30) select placed.Value.Shot[x, y]).ToList();
        var dark = pill.Count(p => p.R < 90 && p.G < 90 && p.B < 110);
        Assert.True(dark > pill.Count / 2, $"only {dark} of {pill.Count} pixels of the Take all back pill are dark");

        var retried = await Run("retried", Start + Click(233, 130, 500) + "262 key R\n", 266);
        var (shot, ui) = retried!.Value;
        Assert.Equal(["Game"], Stack(ui));
        // The bomb placed before the retry is back in the stock.
        var before = placed.Value.Ui.GetProperty("gameplay").GetProperty("stock").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal([before[0] + 1, before[1], before[2]], ui.GetProperty("gameplay").GetProperty("stock").EnumerateArray().Select(e => e.GetInt32()));
        // Neither the main menu's START nor its big title is drawn on the way.
        Assert.False(IsStartGreen(shot[112, 762]), $"START drawn after R: {shot[112, 762]}");
        var white = Enumerable.Range(0, 200).Select(i => shot[170 + i, 185]).Count(p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(white < 5, $"{white} white pixels where the main menu's title would be");
    }

    [Fact]
    public async Task Window_TheLevelTitle_OpensTheMapOfEveryBuilding()
    {
        var run = await Run("map", Click(200, 270, 187), 215);
        if (run == null) return;
        var (shot, ui) = run.Value;
        Assert.Equal(["LevelMap", "MainMenu"], Stack(ui));
        Assert.Equal(15, ui.GetProperty("elements").EnumerateArray().Count(e => e.GetProperty("name").GetString() == "LevelMapTile"));
        // The building the progress stands at is the pale blue tile (its gold stars show on it); the locked ones grey.
        var (r, g, b) = shot[105, 265];
        Assert.True(b > 230 && g > 190 && r > 130 && r < 190, $"first tile pixel is ({r}, {g}, {b})");
        var (lr, lg, lb) = shot[435, 265];
        Assert.True(lr < 170 && lb > lr, $"a locked tile pixel is ({lr}, {lg}, {lb})");
    }

    [Fact]
    public async Task Window_LaserHover_TintsThePiecesItWouldCut()
    {
        // Level 5's tower, aimed at with the laser (third type), then with the standard bomb.
        static int Tinted(PngPixels png) =>
            (from y in Enumerable.Range(250, 400) from x in Enumerable.Range(60, 300) select png[x, y]).Count(p => p.R > 170 && p.G < 120 && p.B < 120);
        var laser = await Run("laser", Start + "210 key Digit3\n220 move 250 560\n", 232, "--scene", "Level05");
        if (laser == null) return;
        var standard = await Run("standard", Start + "220 move 250 560\n", 232, "--scene", "Level05");
        var tinted = Tinted(laser.Value.Shot);
        var plain = Tinted(standard!.Value.Shot);
        Assert.True(tinted > plain + 400, $"{tinted} red-tinted pixels with the laser, {plain} with the standard bomb");
    }

    [Fact]
    public async Task Window_Replay_KeepsTheBuildingAThirdOfThePictureHigh()
    {
        // Level 1's bombs on its walls (a click past the stock places nothing), the detonator, the result, then
        // REPLAY and five screenshots while it plays.
        var script = Start + Click(233, 130, 500) + Click(273, 330, 500) + Click(313, 230, 440) + Click(353, 400, 470) + "380 key Enter\n"
            + Click(980, 270, 815) + string.Concat(new[] { 990, 1060, 1130, 1200, 1270 }.Select(f => $"{f} key F12\n"));
        var run = await Run("replay", script, 1280);
        if (run == null) return;
        var shots = Directory.GetFiles(Path.Combine(_dir, "replay", "data", "Screenshots"), "*.png").Order().ToList();
        Assert.Equal(5, shots.Count);
        for (var i = 0; i < shots.Count; i++)
        {
            var png = PngPixels.Read(shots[i]);
            var name = Path.GetFileName(shots[i]);
            // The replay's own badge, top left: its white word on a dark pill (the dot beside it blinks).
            var badge = (from y in Enumerable.Range(32, 20) from x in Enumerable.Range(58, 100) select png[x, y]).Count(p => p.R > 230 && p.G > 230 && p.B > 230);
            var hint = (from y in Enumerable.Range(905, 22) from x in Enumerable.Range(200, 140) select png[x, y]).Count(p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(badge > 0 && hint > 10, $"{name} is not a replay frame ({badge} badge and {hint} hint pixels)");
            // Rows where the house's warm bricks and walls (or, later, their rubble) cover a sixteenth of the width:
            // a third of the picture while it still stands, and never lost behind scenery or out of the picture after.
            var rows = Enumerable.Range(0, png.Height).Count(y =>
                Enumerable.Range(0, png.Width / 4).Select(x => png[x * 4, y]).Count(p => p.R > p.G + 12 && p.R > p.B + 12) >= png.Width / 64);
            var least = i == 0 ? png.Height / 3 : png.Height / 6;
            Assert.True(rows >= least, $"{name}: the building covers {rows} of {png.Height} rows");
        }
    }
}

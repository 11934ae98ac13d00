/*
 * Starts the real game twice on one data folder holding twenty saved levels and checks the
 * interface layout it dumps as JSON. The first run only shows the main menu, so the position of
 * the level title can be read from its dump. The second run plays an input script built from that
 * position: it presses the title, then End, and its dump is what the assertions measure.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Blastyard.Desktop.Tests.Support;
using Blastyard.Desktop.Window;
using Blastyard.Engine.UI;
using Blastyard.Game.Build;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>
/// The level map with twenty of the player's own levels, in the real window at a phone's shape and a landscape one:
/// opened from the level title, scrolled to its end with End, every element inside the window, the last tile whole
/// in its list and CLOSE over none of them.
/// </summary>
public class ScrollingListWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-lists-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // With the variable set to 1, the scripts, dumps and screenshot stay on disk to be looked
        // at.
        if (Environment.GetEnvironmentVariable("BLASTYARD_KEEP_TEST_FILES") == "1") return;
        // The folder does not exist when the test returned early; the DirectoryNotFoundException
        // is an IOException, so it is swallowed here.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Both the length of the first run in frames and the frame of the press in the second, so the
    /// title is pressed at the point in the run where it was measured.
    /// </summary>
    private const int Menu = 150;

    /// <summary>
    /// Text is null when the element has none or it is not a JSON string. The sequence is lazy and
    /// parses again on each enumeration.
    /// </summary>
    private static IEnumerable<(string Name, string? Text, UiRect Rect)> Elements(JsonElement ui) =>
        ui.GetProperty("elements").EnumerateArray().Select(e =>
        {
            var r = e.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            return (e.GetProperty("name").GetString()!, e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
                new UiRect(r[0], r[1], r[2], r[3]));
        });

    /// <summary>
    /// The folder must exist already, and each run needs its own name or it overwrites the other's
    /// script and dump.
    /// </summary>
    private async Task<JsonElement> Run(string data, string name, string script, int frames, string? shot = null)
    {
        var input = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(input, script);
        var dump = Path.Combine(_dir, name + ".json");
        var args = new List<string> { "--mute", "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", input, "--dump-ui", dump };
        if (shot != null) args.AddRange(["--screenshot", shot]);
        await GameWindowRun.RunAsync([.. args]);
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task Window_LevelMapWithTwentySavedLevels_ScrolledToTheEnd_ShowsTheLastWholeAndCloseCoversNothing(int width, int height)
    {
        if (!GameWindowRun.Available) return;
        var data = Path.Combine(_dir, $"data{width}");
        Directory.CreateDirectory(data);
        // Saved before the first start, so both runs open at the size under test.
        WindowSettingsFile.Save(data, new WindowSettings(width, height, 0, 0), new Engine.Core.DebugLog { EchoToConsole = false });
        var plan = new BuildPlan();
        plan.Structures.Add(StructureDefaults.For(Engine.Fracture.StructureKind.Block, Vector3.Zero, 1));
        var saved = new SavedLevels(data);
        for (var i = 0; i < 20; i++) saved.Save(plan, []);

        // Where the level title is in this window, from the main menu as it shows.
        var menu = await Run(data, $"menu{width}", "", Menu);
        var title = Elements(menu).Last(e => e.Name == "LevelText").Rect.Center;
        var (x, y) = ((int)title.X, (int)title.Y);
        // Press at frame 150, release at 151, End at 170, last frame 190: about twenty frames each
        // for the map to open and the list to scroll.
        var script = $"{Menu} move {x} {y}\n{Menu} down {x} {y}\n{Menu + 1} up {x} {y}\n{Menu + 20} key End\n";
        var shot = Path.Combine(_dir, $"map-{width}x{height}.png");
        var ui = await Run(data, $"map{width}", script, Menu + 40, shot);

        Assert.Equal(["LevelMap", "MainMenu"], ui.GetProperty("stack").EnumerateArray().Select(e => e.GetString()!));
        var window = ui.GetProperty("window").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.Equal([width, height], window.Take(2));
        var elements = Elements(ui).ToList();
        // Half a pixel of slack on each side allows for rounding in the layout.
        foreach (var e in elements)
            Assert.True(e.Rect.X >= -0.5f && e.Rect.Y >= -0.5f && e.Rect.XMax <= width + 0.5f && e.Rect.YMax <= height + 0.5f, $"{e.Name} {e.Rect} is cut off by the {width}x{height} window");
        var list = elements.Last(e => e.Name == "List").Rect;
        var close = elements.Last(e => e.Name == "Button_BackScreen").Rect;
        Assert.Null(UiRect.Intersect(list, close));
        var lastName = elements.Last(e => e.Text == "My level 20");
        Assert.True(lastName.Rect.Y >= list.Y && lastName.Rect.YMax <= list.YMax, $"the last tile's name {lastName.Rect} is not whole in the list {list}");
        // The first level missing from the dump shows that the list really scrolled. The match is
        // on the whole text, so "My level 10" does not count.
        Assert.DoesNotContain(elements, e => e.Text == "My level 1");
        Assert.True(File.Exists(shot));
    }
}

/*
 * Starts the game in a window of a chosen size, lets a script press keys and the pointer, and
 * checks the rectangles in the UI dump written at the end. Run does this once and parses the dump
 * into a Dump, which the Assert helpers and the tests then measure. Where a test must click
 * something, a first run finds its position and a second run of the same size replays the start
 * and clicks there. The tests return early when no game window is available.
 */
using System.Text.Json;
using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests.Window;

/// <summary>
/// The real window at a landscape and an upright size, read back through the UI dump: every control lies inside the
/// window and over no other, the toy detonator lies under none, every screen's dimming reaches the corners, and the
/// building stays in view, framed, beside or above a result panel.
/// </summary>
public class LayoutWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-layout-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A test that returned early never made the folder; the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A rectangle in window pixels, from its left and top edges, with Y growing downwards. Text
    /// stays null when the dump gives no string for it.
    /// </summary>
    private sealed record Element(string Path, string Name, double X, double Y, double W, double H, bool Interactable, string? Text = null)
    {
        public double XMax => X + W;
        public double YMax => Y + H;
    }

    /// <summary>
    /// Stack[0] is the screen on top. Building and Detonator are [x, y, width, height], or null
    /// when the dump holds no such array.
    /// </summary>
    private sealed record Dump(int Width, int Height, string[] Stack, List<Element> Elements, double[]? Building, double[]? Detonator)
    {
        /// <summary>The controls of the top screen (and of the gameplay view over a level): pressable, or a named panel or button.</summary>
        public List<Element> Controls => Elements.Where(e => TopLevel(e) && (e.Interactable || e.Name.StartsWith("Container_", StringComparison.Ordinal)
                                                                            || e.Name.StartsWith("Button_", StringComparison.Ordinal) || e.Name == "Panel")).ToList();

        /// <summary>
        /// Counting slashes keeps only direct children: UIRoot/Screen_MainMenu/Container_LevelInfo
        /// has two and counts, while its LevelText has three and does not. Without this a child
        /// would be reported as overlapping its own parent. The slash ending each prefix stops one
        /// screen's name from matching a longer one. With Game on top, the direct children of
        /// GameplayHud count as well.
        /// </summary>
        private bool TopLevel(Element e) =>
            (e.Path.StartsWith("UIRoot/Screen_" + Stack[0] + "/", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == 2)
            || (Stack[0] == "Game" && e.Path.StartsWith("GameplayHud/", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == 1);

        /// <summary>
        /// Single throws when the path is missing or occurs twice, so a renamed control fails the
        /// test here rather than passing unchecked.
        /// </summary>
        public Element Find(string path) => Elements.Single(e => e.Path == path);
    }

    /// <summary>Runs the game in a window of the given size with a script; what its dump says at the end.</summary>
    private async Task<Dump> Run(string name, int width, int height, string script, int frames, params string[] extra)
    {
        // Name and size give each run within a test its own data folder, so settings saved by one
        // run do not reach the next.
        var dir = Path.Combine(_dir, $"{name}-{width}x{height}");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // The window size is handed over as a settings file in the data folder, which must exist
        // before the game starts.
        File.WriteAllText(Path.Combine(dir, "data", "window.json"), $"{{ \"width\": {width}, \"height\": {height} }}\n");
        File.WriteAllText(Path.Combine(dir, "script.txt"), script);
        var dump = Path.Combine(dir, "ui.json");
        await GameWindowRun.RunAsync(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute", "--data-dir", Path.Combine(dir, "data"),
            "--input", Path.Combine(dir, "script.txt"), "--dump-ui", dump, .. extra]);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        var window = root.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        var elements = root.GetProperty("elements").EnumerateArray().Select(e =>
        {
            var r = e.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            return new Element(e.GetProperty("path").GetString()!, e.GetProperty("name").GetString()!, r[0], r[1], r[2], r[3], e.GetProperty("interactable").GetBoolean(),
                e.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString() : null);
        }).ToList();
        // Gives null when there is no gameplay section or the value is not an array; a gameplay
        // section lacking the key altogether throws.
        double[]? Rect(string key) =>
            root.TryGetProperty("gameplay", out var g) && g.GetProperty(key).ValueKind == JsonValueKind.Array
                ? g.GetProperty(key).EnumerateArray().Select(v => v.GetDouble()).ToArray() : null;
        return new Dump(window[0], window[1], root.GetProperty("stack").EnumerateArray().Select(s => s.GetString()!).ToArray(), elements, Rect("building"), Rect("detonator"));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to 10
    /// and another starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(double ax, double ay, double aw, double ah, double bx, double by, double bw, double bh) =>
        ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah;

    private static void AssertControlsInsideAndApart(Dump d, string what)
    {
        var controls = d.Controls;
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(controls);
        foreach (var a in controls)
        {
            // The right and bottom edges may exceed the window by half a pixel, for rounding; the
            // left and top edges get no such allowance.
            Assert.True(a.X >= 0 && a.Y >= 0 && a.XMax <= d.Width + 0.5 && a.YMax <= d.Height + 0.5, $"{what}: {a.Path} [{a.X}, {a.Y}, {a.W}, {a.H}] leaves the {d.Width}×{d.Height} window");
            foreach (var b in controls.Where(b => b != a))
                Assert.False(Overlap(a.X, a.Y, a.W, a.H, b.X, b.Y, b.W, b.H), $"{what}: {a.Path} [{a.X}, {a.Y}, {a.W}, {a.H}] overlaps {b.Path} [{b.X}, {b.Y}, {b.W}, {b.H}]");
        }
    }

    private static void AssertDimsTheWholeWindow(Dump d, string shade)
    {
        var s = d.Find(shade);
        // The shade may be larger than the window, so its edges are compared as at or beyond the
        // window's, not as equal.
        Assert.True(s.X <= 0 && s.Y <= 0 && s.XMax >= d.Width && s.YMax >= d.Height, $"{shade} [{s.X}, {s.Y}, {s.W}, {s.H}] leaves corners of the {d.Width}×{d.Height} window bright");
    }

    /// <summary>A title stands on the window's middle line, whatever sits beside it.</summary>
    private static void AssertCentred(Dump d, string path)
    {
        var e = d.Find(path);
        // Compares middle with middle, allowing 2 pixels: in a 1280-wide window the title's middle
        // must lie from 638 to 642.
        Assert.True(Math.Abs(e.X + e.W / 2 - d.Width / 2.0) <= 2, $"{path} [{e.X}, {e.Y}, {e.W}, {e.H}] is {e.X + e.W / 2 - d.Width / 2.0:0} px off the middle of the {d.Width}-wide window");
    }

    /// <summary>
    /// One landscape and one upright window, as width and height.
    /// </summary>
    public static TheoryData<int, int> Windows() => new() { { 1280, 720 }, { 540, 960 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public async Task Menus_LieInsideTheWindowApart_AndTheirDimmingReachesTheCorners(int width, int height)
    {
        if (!GameWindowRun.Available) return;
        var menu = await Run("menu", width, height, "# the main menu as it opens\n", 60);
        // Shows that the size in window.json was really applied; otherwise the later checks would
        // measure some other window.
        Assert.Equal((width, height), (menu.Width, menu.Height));
        Assert.Equal(["MainMenu"], menu.Stack);
        AssertControlsInsideAndApart(menu, "main menu");
        AssertCentred(menu, "UIRoot/Screen_MainMenu/Container_LevelInfo/LevelText");

        var title = menu.Find("UIRoot/Screen_MainMenu/Container_LevelInfo");
        var (tx, ty) = ((int)(title.X + title.W / 2), (int)(title.Y + title.H / 2));
        // The click point was measured in the previous run and holds only because this run opens
        // at the same size. Moving, pressing and releasing take one frame each. The map is checked
        // for its dimming only, not for controls lying apart.
        var map = await Run("map", width, height, $"40 move {tx} {ty}\n41 down {tx} {ty}\n42 up {tx} {ty}\n", 60);
        Assert.Equal("LevelMap", map.Stack[0]);
        AssertDimsTheWholeWindow(map, "UIRoot/Screen_LevelMap/Shade");

        var settings = await Run("settings", width, height, "40 key Escape\n", 60);
        Assert.Equal("Settings", settings.Stack[0]);
        AssertControlsInsideAndApart(settings, "settings");
        AssertDimsTheWholeWindow(settings, "UIRoot/Screen_Settings/Shade");
    }

    /// <summary>
    /// Enter at frame 30 starts the level from the menu. The first run checks the resting layout,
    /// the second the guide after a bomb is placed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public async Task LevelInPlay_ControlsLieApart_TheDetonatorUnderNone_AndTheBuildingFramed(int width, int height)
    {
        if (!GameWindowRun.Available) return;
        var play = await Run("play", width, height, "30 key Enter\n", 90);
        Assert.Equal(["Game"], play.Stack);
        AssertControlsInsideAndApart(play, "a level in play");
        AssertCentred(play, "UIRoot/Screen_Game/Container_LevelInfo/LevelText");

        Assert.NotNull(play.Detonator);
        var t = play.Detonator!;
        // A detonator of almost no size would pass the overlap checks below, so it must first be
        // over 20 pixels each way.
        Assert.True(t[2] > 20 && t[3] > 20, $"the detonator is drawn {t[2]}×{t[3]} pixels");
        Assert.True(t[0] >= 0 && t[1] >= 0 && t[0] + t[2] <= width && t[1] + t[3] <= height, $"the detonator [{string.Join(", ", t)}] leaves the window");
        foreach (var c in play.Controls)
            Assert.False(Overlap(t[0], t[1], t[2], t[3], c.X, c.Y, c.W, c.H), $"{c.Path} [{c.X}, {c.Y}, {c.W}, {c.H}] lies over the detonator [{string.Join(", ", t)}]");

        // Framed for the window: all of it inside, and not small in it.
        var b = play.Building!;
        Assert.True(b[0] >= 0 && b[1] >= 0 && b[0] + b[2] <= width && b[1] + b[3] <= height, $"the building [{string.Join(", ", b)}] is cut by the {width}×{height} window");
        // Either measure is enough, since a tall building fills the height and a broad one the
        // width. At 1280×720 that means over 216 pixels high or over 768 wide; at 540×960, over
        // 288 high or over 324 wide.
        Assert.True(b[3] > height * 0.3 || b[2] > width * 0.6, $"the building [{string.Join(", ", b)}] is small in the {width}×{height} window");
        Assert.False(Overlap(t[0], t[1], t[2], t[3], b[0], b[1], b[2], b[3]), $"the detonator [{string.Join(", ", t)}] stands in front of the building [{string.Join(", ", b)}]");

        // The first-play guide: a click where its hand points places a bomb, and then its hand and line show BOOM!
        // from inside the window, covering neither a control nor the toy.
        var hand = play.Find("GameplayHud/FirstPlayGuide/Hand");
        // The pointed-at spot lies 35% across and 8% down the hand's rectangle: a hand of 100×100
        // at (200, 300) gives a click at (235, 308).
        var (hx, hy) = ((int)(hand.X + hand.W * 0.35), (int)(hand.Y + hand.H * 0.08));
        // The same start is replayed, then the click comes at frames 60 to 62, and the dump is
        // taken after 100 frames.
        var placed = await Run("guide", width, height, $"30 key Enter\n60 move {hx} {hy}\n61 down {hx} {hy}\n62 up {hx} {hy}\n", 100);
        Assert.Equal(["Game"], placed.Stack);
        var line = placed.Find("GameplayHud/FirstPlayGuide/Bubble");
        var boomHand = placed.Find("GameplayHud/FirstPlayGuide/Hand");
        Assert.Equal("Press BOOM! to set it off", placed.Elements.Single(e => e.Path == "GameplayHud/FirstPlayGuide/Bubble/Line").Text);
        var toy = placed.Detonator!;
        // Both parts of the guide are checked against the window and the toy; only the bubble is
        // checked against the controls, in the loop after this one.
        foreach (var e in new[] { line, boomHand })
        {
            Assert.True(e.X >= 0 && e.Y >= 0 && e.XMax <= width + 0.5 && e.YMax <= height + 0.5, $"the guide's {e.Name} [{e.X}, {e.Y}, {e.W}, {e.H}] leaves the {width}×{height} window");
            Assert.False(Overlap(e.X, e.Y, e.W, e.H, toy[0], toy[1], toy[2], toy[3]), $"the guide's {e.Name} [{e.X}, {e.Y}, {e.W}, {e.H}] covers the toy detonator [{string.Join(", ", toy)}]");
        }
        foreach (var c in placed.Controls)
            Assert.False(Overlap(line.X, line.Y, line.W, line.H, c.X, c.Y, c.W, c.H), $"the guide's line [{line.X}, {line.Y}, {line.W}, {line.H}] covers {c.Path} [{c.X}, {c.Y}, {c.W}, {c.H}]");
    }

    [Theory]
    [InlineData(1280, 720, "Complete")]
    [InlineData(540, 960, "Complete")]
    [InlineData(1280, 720, "Fail")]
    [InlineData(540, 960, "Fail")]
    public async Task Result_LeavesTheBuildingInView_BesideOrAboveItsPanel(int width, int height, string result)
    {
        if (!GameWindowRun.Available) return;
        // The debug build's Complete and Fail end the level at once; where they are comes from a first run.
        var play = await Run("debug", width, height, "30 key Enter\n", 60, "--debug");
        // The debug buttons are looked up by the result's name, so Complete finds
        // Button_DebugGameComplete. The second run needs --debug as well, or there would be
        // nothing at the clicked point.
        var button = play.Find($"UIRoot/Screen_Game/Container_Debug/Button_DebugGame{result}");
        var (x, y) = ((int)(button.X + button.W / 2), (int)(button.Y + button.H / 2));
        // The 200 frames leave 138 after the button is released for the result panel to appear and
        // the view to settle.
        var shown = await Run(result, width, height, $"30 key Enter\n60 move {x} {y}\n61 down {x} {y}\n62 up {x} {y}\n", 200, "--debug");
        var screen = result == "Complete" ? "CompleteMenu" : "FailMenu";
        // The result screen must be alone on the stack, with the Game screen gone from it.
        Assert.Equal([screen], shown.Stack);
        AssertControlsInsideAndApart(shown, screen);
        AssertDimsTheWholeWindow(shown, $"UIRoot/Screen_{screen}/Shade");

        var panel = shown.Find($"UIRoot/Screen_{screen}/Panel");
        var b = shown.Building!;
        Assert.True(b[0] >= 0 && b[1] >= 0 && b[0] + b[2] <= width && b[1] + b[3] <= height, $"the building [{string.Join(", ", b)}] is cut by the window");
        Assert.False(Overlap(b[0], b[1], b[2], b[3], panel.X, panel.Y, panel.W, panel.H), $"the panel [{panel.X}, {panel.Y}, {panel.W}, {panel.H}] covers the building [{string.Join(", ", b)}]");
        // The side depends on the window's shape: at 1280×720 the building's right edge must not
        // pass the panel's left edge, and at 540×960 its bottom must not pass the panel's top.
        if (width > height) Assert.True(b[0] + b[2] <= panel.X, "in a wide window the building stands left of the panel");
        else Assert.True(b[1] + b[3] <= panel.Y, "in an upright window the building stands above the panel");
        // Sharing the window with the panel, the building needs only a fifth of the height: over
        // 144 pixels of 720, or over 192 of 960.
        Assert.True(b[3] > height * 0.2, $"the building [{string.Join(", ", b)}] is small beside the panel");
    }
}

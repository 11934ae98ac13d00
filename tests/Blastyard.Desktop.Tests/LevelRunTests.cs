/*
 * Plays levels headless from an input script and checks the "gameplay" part of the UI dump. Run
 * does the work for each test: it resets the static state, writes the script, calls Program.Main,
 * insists on exit code 0 and returns the dump. StockOf reads the expected bomb stock from the
 * shipped level file, so the tests need no fixed numbers for it; WindowClickTests uses it too.
 */
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests;

public sealed class LevelRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-level-run-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private JsonElement Run(string script, params string[] args)
    {
        // A test may run the game twice in this process; without the reset, the second run would
        // start with the static state the first one left.
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        Directory.CreateDirectory(_dir);
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, script);
        var dump = Path.Combine(_dir, "ui.json");
        var code = Program.Main(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--input", input, "--dump-ui", dump, .. args]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The document is disposed on return and its elements with it; the clone stays readable.
        return doc.RootElement.Clone();
    }

    /// <summary>The stock a level file gives its bomb manager.</summary>
    internal static int[] StockOf(string level)
    {
        // The content is read from beside the test binaries. JsonDocument throws on comments by
        // default, so they are skipped here.
        var file = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", level + ".scene.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        // Objects without components are passed over, and the first BombManager found decides. A
        // level without one throws, so a wrong name does not look like an empty stock.
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            if (o.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                    if (c.GetProperty("type").GetString() == "BombManager") return c.GetProperty("NumberOfBombs").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        throw new InvalidOperationException($"{level} has no bomb manager");
    }

    /// <summary>
    /// Clicks START at frame 31 and the middle of the view at frame 71. The frames between give the
    /// level time to appear, and a run must last beyond frame 72 for the second click to count.
    /// </summary>
    private const string StartThenClickTheMiddle = "30 move 270 762\n31 down 270 762\n32 up 270 762\n70 move 270 500\n71 down 270 500\n72 up 270 500\n";

    [Fact]
    public void SceneOption_ALevel_PlaysItAfterTheStartupServices_AsTheCurrentLevel()
    {
        var ui = Run(StartThenClickTheMiddle, "--frames", "110", "--scene", "Level02");

        Assert.Equal("Game", ui.GetProperty("stack")[0].GetString());
        var g = ui.GetProperty("gameplay");
        Assert.Equal(2, g.GetProperty("level").GetInt32());
        Assert.True(g.GetProperty("pieces").GetInt32() > 100);
        // One standard bomb placed by the click.
        var stock = StockOf("Level02");
        // Only the first entry goes down by one; comparing whole arrays also shows that no other
        // kind of bomb was used.
        stock[0]--;
        Assert.Equal(stock, g.GetProperty("stock").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(0, g.GetProperty("selected").GetInt32());
        var placed = Assert.Single(g.GetProperty("placed").EnumerateArray());
        // The bomb's first number need only lie within 70 of the click's x of 270, since it need
        // not end up exactly where the click was.
        Assert.InRange(placed[0].GetSingle(), 200f, 340f);
        var building = g.GetProperty("building").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The building is given as x, y, width and height; its rectangle must surround the click
        // at 270, 500.
        Assert.True(building[0] < 270 && building[0] + building[2] > 270 && building[1] < 500 && building[1] + building[3] > 500);
        Assert.Equal(JsonValueKind.Null, g.GetProperty("result").ValueKind);
        Assert.Equal([false, false, false], g.GetProperty("stars").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.Contains("Level2 Started", File.ReadAllText(Path.Combine(_dir, "data", "analytics.jsonl")));
    }

    [Fact]
    public void HeadlessRun_WithAClusterBomb_RepeatsExactly()
    {
        // The cluster bomb throws its small bombs in a random spread; a script must see the same collapse every run.
        const string script = "30 move 270 762\n31 down 270 762\n32 up 270 762\n40 key Digit2\n50 move 300 530\n51 down 300 530\n52 up 300 530\n90 key Enter\n";
        var first = Run(script, "--frames", "220").GetProperty("gameplay");
        // Removes what the first run saved, so that both begin with an empty data folder; Run
        // creates the folder again.
        Directory.Delete(_dir, recursive: true);
        var second = Run(script, "--frames", "220").GetProperty("gameplay");
        // Two runs in which nothing happened would also be equal, so the comparison only means
        // something with a count above zero.
        Assert.True(first.GetProperty("counted").GetInt32() > 0);
        Assert.Equal(first.ToString(), second.ToString());
    }

    [Fact]
    public void SceneOption_OutsideTheLevels_HasNoGameplay()
    {
        var ui = Run("", "--frames", "5", "--scene", "sandbox");
        // Outside a level the property must be left out altogether; a null value would still be
        // found and fail here.
        Assert.False(ui.TryGetProperty("gameplay", out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugOption_AloneShowsTheDebugButtons(bool debug)
    {
        // Both cases play the same clicks for the same 60 frames, so a difference in the buttons
        // can only come from --debug.
        var ui = Run("30 move 270 762\n31 down 270 762\n32 up 270 762\n", debug ? ["--frames", "60", "--debug"] : ["--frames", "60"]);
        var texts = ui.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("text").GetString()).ToList();
        Assert.Equal("Game", ui.GetProperty("stack")[0].GetString());
        Assert.Equal(debug, texts.Contains("Complete"));
        Assert.Equal(debug, texts.Contains("Fail"));
    }
}

/*
 * Plays levels headless from input scripts and checks the JSON state dumped at the end. Most tests
 * go through Run, which calls Program.Main in this process and hands back the dump. The
 * determinism test instead starts two processes and compares their dumps, since static state and
 * threads must not be shared between the runs. StockOf reads the bomb counts out of the level
 * files, so expectations follow the content; other test classes use it as well.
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

    /// <summary>
    /// Writes the script, plays it and returns the dump's root. The caller's args go last and must
    /// give the frame count. Files stay in the test's folder until Dispose, so a test can still
    /// read the analytics afterwards.
    /// </summary>
    private JsonElement Run(string script, params string[] args)
    {
        // Without this, static state left by an earlier run in the same process would carry over
        // into this one.
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        Directory.CreateDirectory(_dir);
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, script);
        var dump = Path.Combine(_dir, "ui.json");
        var code = Program.Main(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--input", input, "--dump-ui", dump, .. args]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>The stock a level file gives its bomb manager.</summary>
    internal static int[] StockOf(string level)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", level + ".scene.json");
        // The parser rejects comments by default, so they are skipped explicitly.
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            if (o.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                    if (c.GetProperty("type").GetString() == "BombManager") return c.GetProperty("NumberOfBombs").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // A level without the component is an error here, not an empty stock, which would let
        // comparisons pass or fail for the wrong reason.
        throw new InvalidOperationException($"{level} has no bomb manager");
    }

    /// <summary>
    /// Two clicks, each with a move one frame before the press and the release one frame after it:
    /// START at frames 30 to 32, the middle of the building at 70 to 72.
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
        stock[0]--;
        // The whole array is compared, so the click must also leave the other bomb kinds
        // untouched.
        Assert.Equal(stock, g.GetProperty("stock").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(0, g.GetProperty("selected").GetInt32());
        var placed = Assert.Single(g.GetProperty("placed").EnumerateArray());
        // The first number is the bomb's x, allowed 70 to either side of the click at 270.
        Assert.InRange(placed[0].GetSingle(), 200f, 340f);
        var building = g.GetProperty("building").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The building is x, y, width and height, and must contain the clicked point (270, 500).
        // Otherwise the placement above would prove little.
        Assert.True(building[0] < 270 && building[0] + building[2] > 270 && building[1] < 500 && building[1] + building[3] > 500);
        Assert.Equal(JsonValueKind.Null, g.GetProperty("result").ValueKind);
        Assert.Equal([false, false, false], g.GetProperty("stars").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.Contains("Level2 Started", File.ReadAllText(Path.Combine(_dir, "data", "analytics.jsonl")));
    }

    /// <summary>
    /// A level's solution with cluster bombs and barrels, played in two processes at once (so the simulation's worker
    /// threads race differently in each), with sound effects on in one and off in the other: every piece's pose after
    /// every step is the same in both.
    /// </summary>
    [Fact]
    public async Task HeadlessRun_ClusterBombsAndBarrels_GiveTheSamePosesInTwoProcesses()
    {
        const int level = 14;
        // Guards the test's subject: should the level lose its cluster bombs or barrels, the
        // comparison would still pass without covering them.
        Assert.True(StockOf($"Level{level:00}")[1] > 0, $"level {level} stocks no cluster bomb");
        Assert.Contains("\"Gameplay/Barrel\"", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", $"Level{level:00}.scene.json")));
        var (script, detonate) = Support.SolutionScript.For(level);
        Directory.CreateDirectory(_dir);
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, script);
        // With a detonation at frame 400, for example, both runs would play 1000 frames.
        var frames = detonate + Steps;

        var runs = await Task.WhenAll(RunInOwnProcessAsync("sound-on", soundEffects: true), RunInOwnProcessAsync("sound-off", soundEffects: false));

        foreach (var (ui, name) in runs.Select((r, i) => (r, i == 0 ? "sound on" : "sound off")))
        {
            var g = ui.GetProperty("gameplay");
            // Two runs in which nothing happened would agree as well, so each must first have
            // placed its bombs, brought something down and made one physics step per frame.
            Assert.True(g.GetProperty("stock").EnumerateArray().All(n => n.GetInt32() == 0), $"{name}: not every bomb was placed: {g}");
            Assert.True(g.GetProperty("counted").GetInt32() > 0, $"{name}: nothing came down: {g}");
            Assert.Equal(frames, ui.GetProperty("physics").GetProperty("steps").GetInt64());
        }
        Assert.Equal(runs[0].GetProperty("physics").GetProperty("poses").GetString(), runs[1].GetProperty("physics").GetProperty("poses").GetString());
        Assert.Equal(runs[0].GetProperty("gameplay").ToString(), runs[1].GetProperty("gameplay").ToString());

        async Task<JsonElement> RunInOwnProcessAsync(string name, bool soundEffects)
        {
            var data = Path.Combine(_dir, name);
            Directory.CreateDirectory(data);
            // Written before the start, so the game finds the sound setting when it loads its
            // preferences.
            File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{ \"IsSoundFxActive\": {(soundEffects ? 1 : 0)} }}\n");
            var dump = Path.Combine(data, "ui.json");
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Blastyard.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                         "--scene", $"Level{level:00}", "--input", input, "--dump-ui", dump, "--data-dir", data })
                start.ArgumentList.Add(a);
            using var run = System.Diagnostics.Process.Start(start)!;
            // Both streams are read while the process runs. Unread, a full pipe would block the
            // game, and the wait for its exit would not end.
            var output = run.StandardOutput.ReadToEndAsync();
            var errors = run.StandardError.ReadToEndAsync();
            // A run that hangs fails the test by cancellation after three minutes.
            using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await run.WaitForExitAsync(cancel.Token);
            Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{await output}\n{await errors}");
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.Clone();
        }
    }

    /// <summary>Steps played after the detonation in the two-process run: the whole collapse and the result.</summary>
    private const int Steps = 600;

    [Fact]
    public void SceneOption_OutsideTheLevels_HasNoGameplay()
    {
        var ui = Run("", "--frames", "5", "--scene", "sandbox");
        // The property is absent altogether, not null as the result of an undecided level is.
        Assert.False(ui.TryGetProperty("gameplay", out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugOption_AloneShowsTheDebugButtons(bool debug)
    {
        var ui = Run("30 move 270 762\n31 down 270 762\n32 up 270 762\n", debug ? ["--frames", "60", "--debug"] : ["--frames", "60"]);
        var texts = ui.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("text").GetString()).ToList();
        // Makes sure the game screen was reached; on another screen the buttons would be missing
        // with or without the option.
        Assert.Equal("Game", ui.GetProperty("stack")[0].GetString());
        // Comparing with the flag tests both ways: the button is there with --debug and not there
        // without it.
        Assert.Equal(debug, texts.Contains("Complete"));
        Assert.Equal(debug, texts.Contains("Fail"));
    }
}

/*
 * Runs the whole program without a window, mostly through Program.Main, and checks the exit code,
 * the error text and the UI dump. RunHeadless wraps such a run with fresh static state and a
 * captured error stream, and ContentWithDamaged supplies broken content for it. Other tests call
 * UiDump and HostSetup directly on an engine. The codes told apart here are 1 for content that
 * stops the game, 2 for a wrong request, 3 for a run that logged errors and 4 for a file that
 * could not be written.
 */
using System.Text.Json;
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Hosting;
using Blastyard.Engine.Core;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-headless-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Run_WithFramesAndDumpUi_StopsAfterThoseFramesAndWritesTheDump()
    {
        // The "out" folder does not exist yet, so writing the dump has to create it.
        var dump = Path.Combine(_dir, "out", "ui.json");
        var code = Program.Main(["--headless", "--frames", "12", "--data-dir", _dir, "--dump-ui", dump]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        // The dump carries the number of the last frame, which shows that the run stopped after
        // exactly the 12 asked for.
        Assert.Equal(12, root.GetProperty("frame").GetInt32());
        Assert.Equal([540, 960], root.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(JsonValueKind.Array, root.GetProperty("stack").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("elements").ValueKind);
        // GetFiles looks only at the top of the folder, so the dump in "out" does not count; the
        // run must have saved something of its own there.
        Assert.True(File.Exists(Path.Combine(_dir, "preferences.json")) || Directory.GetFiles(_dir).Length > 0);
    }

    /// <summary>
    /// A copy of the shipped content with one file damaged, for runs that meet broken content: the text
    /// <paramref name="find"/> taken out, or without one the file cut in half.
    /// </summary>
    private string ContentWithDamaged(string file, string? find)
    {
        var root = Path.Combine(_dir, "content");
        foreach (var f in Directory.GetFiles(GameBootstrap.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(GameBootstrap.ContentRoot, f));
            // File.Copy does not create folders, so the parent has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var damaged = Path.Combine(root, file);
        var text = File.ReadAllText(damaged);
        // Replacing a text that is not there would change nothing, and the run would meet intact
        // content. This stops the test with a clear reason once the shipped file has been edited.
        Assert.True(find == null || text.Contains(find), $"{file} no longer holds {find}");
        // Without a text to find, only the first half is kept, for example 500 of 1000 characters,
        // which leaves the JSON unclosed. With one, every occurrence is removed.
        File.WriteAllText(damaged, find == null ? text[..(text.Length / 2)] : text.Replace(find, ""));
        return root;
    }

    /// <summary>
    /// Supplies --headless and the data folder; callers must still pass --frames, which --headless
    /// requires.
    /// </summary>
    private (int Code, string Errors) RunHeadless(params string[] args)
    {
        // Each run is a program of its own: class-level game state starts afresh, as in a new process.
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        var err = new StringWriter();
        // The error stream belongs to the whole process, so the old one is put back in the finally
        // block even if Main throws.
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // The tuple is evaluated from left to right, so Main has finished before the captured
            // text is read.
            return (Program.Main(["--headless", "--data-dir", Path.Combine(_dir, "data"), .. args]), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    // A script must never take a broken run for a good one (the README lists the codes).
    [Theory]
    [InlineData("scenes.json", null, 1, "content error: scenes.json")]
    [InlineData("Scenes/Startup.scene.json", null, 1, "content error: Scenes/Startup.scene.json")]
    [InlineData("Scenes/Level01.scene.json", null, 1, "the game stopped at frame 2: level 1 (scene 1) cannot be loaded: Scenes/Level01.scene.json")]
    [InlineData("UI/Screens/Screen_MainMenu.template.json", null, 1, "UI/Screens/Screen_MainMenu.template.json")]
    [InlineData("Scenes/Level01.scene.json", ", \"_buildingMeshRootComponent\": { \"ref\": \"Building\" }", 3, "the run logged 1 error(s)")]
    [InlineData("Scenes/Level01.scene.json", "{ \"type\": \"PitchYawRotator\", \"StartFromTransform\": true, \"Damping\": 4 },", 1,
        "level 1 (scene 1) cannot be loaded: Scenes/Level01.scene.json: object 'Camera Rig', component RotateCameraOnGameFinish: RotateCameraOnGameFinish needs a PitchYawRotator on the same object")]
    [InlineData("Scenes/Level01.scene.json", "\"tag\": \"MainCamera\",", 1, "level 1 (scene 1) cannot be played: Scenes/Level01.scene.json: no camera is tagged \"MainCamera\"")]
    public void Run_BrokenContent_ExitsNonZeroWithTheReason(string file, string? find, int code, string message)
    {
        var content = ContentWithDamaged(file, find);

        // Thirty frames leave enough room for a level that only fails while loading at frame 2.
        var run = RunHeadless("--frames", "30", "--content", content);

        // Compared by hand instead of with Assert.Equal so that a wrong code also shows what the
        // program printed.
        Assert.True(run.Code == code, $"exit {run.Code}: {run.Errors}");
        Assert.Contains(message, run.Errors);
    }

    [Fact]
    public void Run_DumpOntoAFullDisk_SaysSoInOneLine_AndExitsWithFour()
    {
        // The device /dev/full is a Linux one; on other systems the test returns without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        // Every write to it fails as on a full disk.
        var dump = Path.Combine(_dir, "ui.json");
        // The link keeps the dump's path inside the temporary folder while its writes go to the
        // device.
        File.CreateSymbolicLink(dump, "/dev/full");

        var run = RunHeadless("--frames", "3", "--dump-ui", dump);

        Assert.True(run.Code == 4, $"exit {run.Code}: {run.Errors}");
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries were dropped by the split, so the closing line break does not count; a
        // stack trace would add lines and fail here.
        Assert.Single(lines);
        Assert.StartsWith($"Blastyard: --dump-ui: '{dump}' could not be written: ", lines[0]);
    }

    [Fact]
    public void UiDump_WritesStackTopFirstAndEachElement()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        engine.Step(1 / 60f);
        var file = Path.Combine(_dir, "ui.json");
        // The stack is handed over top first and must be written in that order. The two elements
        // differ in having text and in being interactable, to cover both forms.
        UiDump.Write(file, engine, ["Screen_Settings", "Screen_MainMenu"],
            [new UiDumpElement("Canvas/Button_StartGame", "Button_StartGame", 10, 20, 300.5f, 80, "Start", true),
             new UiDumpElement("Canvas/Icon", "Icon", 0, 0, 5, 5, null, false)]);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var r = doc.RootElement;
        Assert.Equal(["Screen_Settings", "Screen_MainMenu"], r.GetProperty("stack").EnumerateArray().Select(e => e.GetString()));
        var first = r.GetProperty("elements")[0];
        Assert.Equal("Canvas/Button_StartGame", first.GetProperty("path").GetString());
        // The order is x, y, width, height, and the half pixel in 300.5 must survive.
        Assert.Equal([10f, 20f, 300.5f, 80f], first.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal("Start", first.GetProperty("text").GetString());
        Assert.True(first.GetProperty("interactable").GetBoolean());
        // A missing text is written as an explicit null; were the property left out, GetProperty
        // would throw.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("elements")[1].GetProperty("text").ValueKind);
    }

    [Theory]
    [InlineData("level01", "Scenes/Level01.scene.json")]
    [InlineData("Sandbox", "Scenes/Sandbox.scene.json")]
    public void FindScene_ByShortName_InTheListOrByPath(string name, string path)
    {
        using var engine = GameBootstrap.CreateEngine(new EngineOptions { EchoLog = false });
        // Upper and lower case do not matter: "level01" finds Level01.scene.json.
        var index = HostSetup.FindScene(engine, name);
        Assert.Equal(path, engine.Scenes.ScenePath(index));
    }

    [Fact]
    public void FindScene_Unknown_ListsTheScenesThereAre()
    {
        using var engine = GameBootstrap.CreateEngine(new EngineOptions { EchoLog = false });
        var e = Assert.Throws<SceneNotFoundException>(() => HostSetup.FindScene(engine, "Level99"));
        // The message has to repeat the unknown name and also offer scenes that do exist, so a
        // typing mistake can be corrected from it.
        Assert.Contains("'Level99'", e.Message);
        Assert.Contains("Level01", e.Message);
        Assert.Contains("Sandbox", e.Message);
    }

    [Theory]
    [InlineData("Level05", "414 / 2,000 pieces")]
    [InlineData(null, "0 / 2,000 pieces")]
    public void Run_Build_OpensBuildModeOnTheLevelsBuildingsOrAnEmptyLot(string? level, string pieces)
    {
        var dump = Path.Combine(_dir, "ui.json");
        // The level is an optional value, so --build goes last: with null nothing follows it and
        // the lot is empty, with "Level05" the name does.
        var run = RunHeadless(["--frames", "90", "--dump-ui", dump, "--build", .. level == null ? Array.Empty<string>() : [level]]);
        Assert.Equal(0, run.Code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The first entry is the top of the stack, so build mode must be the screen in front.
        Assert.Equal("Build", doc.RootElement.GetProperty("stack")[0].GetString());
        // The count depends on the shipped Level05; changing its buildings changes the expected
        // 414.
        Assert.Contains(doc.RootElement.GetProperty("elements").EnumerateArray(), e => e.GetProperty("name").GetString() == "Pieces" && e.GetProperty("text").GetString() == pieces);
    }

    [Fact]
    public void Run_BuildOnALevelThereIsNot_SaysSoAndExitsWithTwo()
    {
        var run = RunHeadless("--frames", "5", "--build", "Level99");
        Assert.Equal(2, run.Code);
        Assert.Contains("--build: 'Level99' is no level", run.Errors);
    }

    [Fact]
    public void Run_WhoseProgressCannotBeSaved_SaysSoAndExitsWithFour()
    {
        // Where every save of the preferences writes first is taken by a folder: each save fails.
        Directory.CreateDirectory(Path.Combine(_dir, "data", "preferences.json.tmp"));

        // No dump is asked for, so the code 4 can only come from the failed saves.
        var run = RunHeadless("--frames", "5", "--scene", "Level02");

        Assert.True(run.Code == 4, $"exit {run.Code}: {run.Errors}");
        // Exactly one such line is allowed, however many saves fail during the run.
        Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("Blastyard: progress could not be saved:", StringComparison.Ordinal));
    }
}

/*
 * Checks that a LevelWatcher reloads the running level when a file it uses is saved, and keeps the
 * old level and reports an error when the save is broken. The constructor writes a small content
 * folder, loads the level and lets the watcher look once, so a test starts from a watched level at
 * version 1. Tests save files through Write and its helpers, move a simulated clock on with Poll,
 * and read the outcome from the watcher and from the Version numbers of WatchProbe components. A
 * test must poll after saving before it asserts.
 */
using Blastyard.Desktop.Watch;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Desktop.Tests.Watch;

/// <summary>A component a watched scene can carry: a number to see which version is loaded, and a template to use.</summary>
public sealed class WatchProbe : Component
{
    public int Version;
    public Template? Prefab;
}

/// <summary>The watcher on a content folder of its own: a start-up scene, one level and two templates.</summary>
public class LevelWatcherTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"blastyard-watch-{Guid.NewGuid():N}");
    private readonly GameEngine _engine;
    private readonly LevelWatcher _watcher;
    private int _restarts;
    private double _now;

    public LevelWatcherTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Props"));
        Write("scenes.json", """{ "scenes": [ "Scenes/Startup.scene.json", "Scenes/Level.scene.json" ] }""");
        Write("Scenes/Startup.scene.json", """{ "objects": [] }""");
        WriteLevel(1);
        WriteCrate(1);
        Write("Props/Unused.template.json", """{ "root": { "name": "Unused" } }""");
        // The test assembly is listed so that the type name "WatchProbe" in the JSON can be
        // resolved to the class above.
        _engine = new GameEngine(new EngineOptions { ContentRoot = _root, EchoLog = false, ComponentAssemblies = [typeof(WatchProbe).Assembly] });
        // Scenes are numbered from 0 in the order of scenes.json, so 1 is the level and 0 the
        // start-up scene.
        _engine.Scenes.LoadNow(1);
        // The game is told to start the level again through its ready event, as a level that has just arrived.
        StaticState.Reset(typeof(Game.GameBootstrap).Assembly);
        // Added after the reset, so the reset cannot touch it, and after the first load, so
        // _restarts counts only what happens from here on.
        Game.GameFlow.PelvarObserver.OnGameReady.Add(() => _restarts++);
        _watcher = new LevelWatcher(_engine);
        Poll();
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(_root, file);
        // A new file gets MinValue and is never adjusted. With whole-second times, a file saved
        // twice at 10:00:00 would show no change, so the second save is stamped 10:00:01 and a
        // third 10:00:02.
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        File.WriteAllText(path, text);
        // Some file systems keep whole seconds; a save must always look like one.
        if (File.GetLastWriteTimeUtc(path) <= before) File.SetLastWriteTimeUtc(path, before.AddSeconds(1));
    }

    /// <summary>
    /// The version is an object so that a test can pass raw JSON: 2 writes a number, while
    /// "\"two\"" writes a string that the int field cannot take. The level uses the crate in two
    /// ways, as a field's template and as a placed object.
    /// </summary>
    private void WriteLevel(object version) => Write("Scenes/Level.scene.json", $$"""
        {
          "objects": [
            { "name": "Level", "components": [ { "type": "WatchProbe", "Version": {{version}}, "Prefab": "Props/Crate" } ] },
            { "name": "Placed", "template": "Props/Crate" }
          ]
        }
        """);

    private void WriteCrate(int version) => Write("Props/Crate.template.json", $$"""
        { "root": { "name": "Crate", "components": [ { "type": "WatchProbe", "Version": {{version}} } ] } }
        """);

    /// <summary>Lets the watcher look, as the host does between frames, a quarter of a second apart.</summary>
    private void Poll(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            // The time is the test's own clock, so no test has to sleep. The constructor looks at
            // 0, and a following Poll(4) looks at 0.25, 0.5, 0.75 and 1.0.
            _watcher.Poll(_now);
            _now += LevelWatcher.PollSeconds;
        }
    }

    /// <summary>
    /// Looks the object up again on each call, because a reload replaces the objects and a kept
    /// reference would show the old version.
    /// </summary>
    private WatchProbe Probe(string name) => _engine.Find(name)!.GetComponent<WatchProbe>()!;

    [Fact]
    public void SavedScene_IsReloadedWithinASecond_AndTheLevelStartsAgain()
    {
        var old = _engine.Find("Level")!;
        WriteLevel(2);
        Poll(4); // one second

        Assert.Equal(2, Probe("Level").Version);
        Assert.False(old.IsAlive);
        // One reload over four looks: the same save must not be picked up twice.
        Assert.Equal((1, 1), (_watcher.Reloads, _restarts));
        Assert.Null(_watcher.Error);
    }

    [Fact]
    public void SavedTemplate_TheLevelUses_IsReadAgainAndReloaded_AnUnusedOneIsNot()
    {
        Write("Props/Unused.template.json", """{ "root": { "name": "Unused", "components": [] } }""");
        Poll(4);
        Assert.Equal(0, _watcher.Reloads);

        WriteCrate(7);
        Poll(4);
        Assert.Equal(1, _watcher.Reloads);
        Assert.Equal(7, Probe("Placed").Version);
        var prefab = Probe("Level").Prefab!;
        // A fresh instance has the new version too, so the template itself was read again, not
        // just the object placed in the scene.
        Assert.Equal(7, _engine.Resources.Instantiate(prefab).GetComponent<WatchProbe>()!.Version);
        Assert.Contains(Path.Combine(_root, "Props", "Crate.template.json"), _watcher.WatchedFiles);
        Assert.DoesNotContain(Path.Combine(_root, "Props", "Unused.template.json"), _watcher.WatchedFiles);
    }

    /// <summary>
    /// Unparsable JSON has no object, component or field to name, hence the nulls. A fault in the
    /// template is reported against the template's file, not the scene that uses it.
    /// </summary>
    [Theory]
    [InlineData("level-field", "Scenes/Level.scene.json", "Level", "WatchProbe", "Version")]
    [InlineData("level-json", "Scenes/Level.scene.json", null, null, null)]
    [InlineData("template-field", "Props/Crate.template.json", "Crate", "WatchProbe", "Version")]
    public void BrokenSave_KeepsTheRunningLevelAndNamesTheFault_UntilAGoodVersionIsSaved(string fault, string file, string? obj, string? component, string? field)
    {
        var running = _engine.Find("Level")!;
        switch (fault)
        {
            case "level-field": WriteLevel("\"two\""); break;
            case "level-json": Write("Scenes/Level.scene.json", """{ "objects": [ { "name": "Level", """); break;
            default: Write("Props/Crate.template.json", """{ "root": { "name": "Crate", "components": [ { "type": "WatchProbe", "Version": [] } ] } }"""); break;
        }
        Poll(4);

        Assert.True(running.IsAlive);
        Assert.Equal(1, Probe("Level").Version);
        Assert.Equal((0, 0), (_watcher.Reloads, _restarts));
        var error = Assert.IsType<ContentException>(_watcher.Error);
        var lines = ContentErrorReport.Lines(error).ToDictionary(l => l.Label, l => l.Text);
        Assert.Equal(file, lines["File"]);
        Assert.Equal(obj, lines.GetValueOrDefault("Object"));
        Assert.Equal(component, lines.GetValueOrDefault("Component"));
        Assert.Equal(field, lines.GetValueOrDefault("Field"));
        Assert.NotEmpty(lines["Problem"]);

        // Nothing more is tried until the next save; the error stays on screen.
        Poll(8);
        Assert.NotNull(_watcher.Error);

        // Both files are saved because the fault may be in either, depending on the case; the one
        // that was sound just moves to version 3 as well.
        WriteLevel(3);
        WriteCrate(3);
        Poll(4);
        Assert.Null(_watcher.Error);
        Assert.Equal((3, 3), (Probe("Level").Version, Probe("Placed").Version));
        Assert.False(running.IsAlive);
    }

    [Fact]
    public void BrokenTemplate_IsReportedWhereItIsBroken_AndByTheSceneThatUsesIt()
    {
        Write("Props/Crate.template.json", """{ "name": "Crate" }""");
        Poll(4);

        var lines = ContentErrorReport.Lines(_watcher.Error!);
        Assert.Equal(("File", "Props/Crate.template.json"), lines[0]);
        Assert.Contains(lines, l => l.Label == "Problem" && l.Text.Contains("\"root\""));
        Assert.Contains(lines, l => l.Label == "Used by" && l.Text.StartsWith("Scenes/Level.scene.json", StringComparison.Ordinal));
    }

    [Fact]
    public void AnotherLevelLoaded_IsWatchedInstead_AndTheStartUpSceneNeverIs()
    {
        _engine.Scenes.LoadNow(0);
        // The watcher learns of the scene change when it looks, so this must come before
        // WatchedFiles is read.
        Poll();
        Assert.Empty(_watcher.WatchedFiles);
        Write("Scenes/Startup.scene.json", """{ "objects": [ { "name": "Extra" } ] }""");
        Poll(4);
        Assert.Equal(0, _watcher.Reloads);
        Assert.Null(_engine.Find("Extra"));
    }

    [Fact]
    public void LevelTheGameCouldNotLoad_IsShownAndWatched_AndLoadsOnceItIsFixed()
    {
        _engine.Scenes.LoadNow(0);
        Poll();
        WriteLevel("\"two\"");
        _engine.Scenes.LoadSceneAsync(1);
        // The load is asynchronous: the wait lets the read finish, and the step gives the engine a
        // frame to act on the result, here a failure. Only then can the watcher pick up the error.
        _engine.Scenes.WaitForPendingReads();
        _engine.Step(1 / 60f);
        Poll();

        Assert.Equal(0, _engine.Scenes.ActiveSceneIndex);
        Assert.Equal("Version", _watcher.Error?.Field);
        // The failed level is watched although the start-up scene is still the active one;
        // otherwise the corrected save below would go unnoticed.
        Assert.Contains(Path.Combine(_root, "Scenes", "Level.scene.json"), _watcher.WatchedFiles);

        WriteLevel(5);
        Poll(4);
        Assert.Null(_watcher.Error);
        Assert.Equal(1, _engine.Scenes.ActiveSceneIndex);
        Assert.Equal(5, Probe("Level").Version);
        // The failed attempt raised no ready event, and the good load raised exactly one.
        Assert.Equal(1, _restarts);
    }
}

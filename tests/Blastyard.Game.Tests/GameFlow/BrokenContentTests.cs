/*
 * Copies the shipped content to a temporary folder, cuts one file in half and starts the game on
 * that copy. StartWithTruncated does the damage and runs the first frames; the tests then read the
 * engine's stop reason, log and active scene to tell a fatal break from one the game can play
 * past.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.GameFlow;

/// <summary>A copy of the game's content with one file damaged: the game stops with the reason instead of running on dead.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and damage from
    /// one case cannot reach another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "blastyard-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenContentTests()
    {
        foreach (var f in Directory.GetFiles(GameBootstrap.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_root, Path.GetRelativePath(GameBootstrap.ContentRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private GameEngine StartWithTruncated(string file)
    {
        var path = Path.Combine(_root, file);
        var text = File.ReadAllText(path);
        File.WriteAllText(path, text[..(text.Length / 2)]);
        // Comes before the engine is made, because the game keeps services in statics such as
        // UIManager.I that outlive an engine.
        StaticState.Reset(typeof(GameBootstrap).Assembly);
        var engine = GameBootstrap.CreateEngine(new EngineOptions { ContentRoot = _root, EchoLog = false, RandomSeed = 1, WaitForSceneReads = true });
        GameBootstrap.Start(engine);
        // Gives the start-up up to 30 frames, half a second of game time, and ends early once the
        // engine has stopped.
        for (var i = 0; i < 30 && engine.StopReason == null; i++) engine.Step(1 / 60f);
        return engine;
    }

    [Theory]
    [InlineData("Scenes/Level01.scene.json")]
    [InlineData("UI/Screens/Screen_MainMenu.template.json")]
    public void Start_ALevelOrScreenItNeedsIsBroken_StopsNamingTheFile(string file)
    {
        using var engine = StartWithTruncated(file);

        Assert.NotNull(engine.StopReason);
        Assert.Contains(file, engine.StopReason);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void Start_AScreenItDoesNotShowYetIsBroken_PlaysOn()
    {
        using var engine = StartWithTruncated("UI/Screens/Screen_FailMenu.template.json");

        Assert.Null(engine.StopReason);
        Assert.Equal(1, engine.Scenes.ActiveSceneIndex);
        Assert.Equal("MainMenu", UIManager.I!.GetTopScreen()!.id!.ToString());
    }
}

/*
 * Writes a level file that breaks off in the middle of its JSON and expects loading it to throw an
 * error that names the file and the JSON fault, not a timeout. The same file goes through both
 * ways in: opened directly, or added to the level list and loaded by index.
 */
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Tools.LevelCheck;

/// <summary>The level check on a folder of a player's levels: one that does not load says why, at once.</summary>
public sealed class LevelPlayerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-levelplayer-" + Guid.NewGuid().ToString("N"));

    public LevelPlayerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The list is static, so an entry left in it would outlast this test.
        LevelPlayer.MoreLevels.Clear();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("listed after the shipped levels")]
    [InlineData("played as a file")]
    public void ACutShortLevel_IsReportedWithItsJsonError_NotAsAWait(string how)
    {
        var file = Path.Combine(_dir, "MyLevel01.scene.json");
        File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"Ground\", ");

        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            if (how == "played as a file") LevelPlayer.LoadFile(file).Dispose();
            else
            {
                LevelPlayer.MoreLevels.Add(file);
                int last;
                // The added level comes last, so level 1 is loaded only to read the highest scene
                // index.
                using (var probe = LevelPlayer.Load(1)) last = probe.Engine.Scenes.SceneCount - 1;
                LevelPlayer.Load(last).Dispose();
            }
        });

        Assert.Contains("MyLevel01.scene.json", e.Message);
        Assert.Contains("is not valid JSON", e.Message);
        Assert.DoesNotContain("not reached within", e.Message);
    }
}

/*
 * Starts the game on preference files that parse but hold out-of-range numbers or switches, and
 * follows the values through play and back to disk. StartWith writes the file and then starts the
 * host on that folder; FileValues reads the file again, past the in-memory store. The tests
 * compare three things: what the game reads, what it warns about and what it leaves on disk.
 * Further tests hold the level and the money at the largest int and check that both level numbers
 * go into one save.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.GameFlow;

/// <summary>Preference files that parse but hold values the game cannot play with: what is read, warned and left in the file.</summary>
public sealed class StoredValuesTests : IDisposable
{
    private const int Max = int.MaxValue;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so a test here has to call StartWith,
    /// which creates it. The host is disposed at the end of the test body, before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameTestHost StartWith(string preferences)
    {
        Directory.CreateDirectory(_dir);
        // The file must be written before Start, since the stored values are read during start-up.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), preferences);
        return GameTestHost.Start(_dir);
    }

    /// <summary>
    /// Reads the file on disk rather than the running store, so it shows what has really been
    /// saved. GetInt32 throws on anything but a whole number, which limits these files to int
    /// values.
    /// </summary>
    private Dictionary<string, int> FileValues()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, PreferenceStore.FileName)));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    // Columns: the file as found; the level played and the money shown; the warnings ("|" between them); the file left behind.
    [Theory]
    [InlineData("""{ "LevelNumber": 0 }""", 1, 0, "Stored LevelNumber 0 is below 1; it is read as 1.", 1, 1, 0)]
    [InlineData("""{ "LevelNumber": -5, "LevelNumberFake": -5 }""", 1, 0, "Stored LevelNumber -5 is below 1; it is read as 1.|Stored LevelNumberFake -5 is below 1; it is read as 1.", 1, 1, 0)]
    [InlineData("""{ "LevelNumber": 4, "LevelNumberFake": -3 }""", 4, 0, "Stored LevelNumberFake -3 is below 1; it is read as 1.", 4, 4, 0)]
    [InlineData("""{ "LevelNumber": 2147483647 }""", Max, 0, null, Max, Max, 0)]
    [InlineData("""{ "TotalMoney": -50 }""", 1, 0, "Stored TotalMoney -50 is below 0; it is read as 0.", 1, 1, 0)]
    [InlineData("""{ "TotalMoney": 2147483647 }""", 1, Max, null, 1, 1, Max)]
    [InlineData("""{ "LevelNumber": 7, "Unknown": 3 }""", 7, 0, null, 7, 7, 0)]
    public void Startup_OddStore_ReadsPlayableValuesWarnsAndRepairsTheFile(
        string preferences, int level, int money, string? warning, int fileLevel, int fileFake, int fileMoney)
    {
        using var game = StartWith(preferences);
        var loads = 0;
        game.Engine.Scenes.SceneLoaded += _ => loads++;

        game.Step(240);

        var count = game.Engine.Scenes.SceneCount;
        // The expected scene is worked out from the level as read, not as stored: -5 is played as
        // level 1, and the largest int still has to map into the cycle.
        Assert.Equal(PelvarLevelLoader.SceneIndexFor(level, count, PelvarLevelLoader.Instance!.LoopFromSceneIndex), game.Engine.Scenes.ActiveSceneIndex);
        // The start-up scene never comes back as a level: one load, the level's, in 240 frames.
        Assert.Equal(1, loads);
        Assert.Equal(level, PelvarLevel.Instance!.CurrentLevel);
        Assert.Equal(money, PelvarMoney.TotalMoney);
        // Only messages about stored values are kept; other warnings do not disturb the
        // comparison, which is exact in text, number and order.
        var warnings = game.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Stored ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // A null column becomes an empty list, meaning that no such warning may appear.
        Assert.Equal(warning?.Split('|') ?? [], warnings);
        var file = FileValues();
        // A repaired shown number ends equal to the level: -3 is read as 1, and a 1 is replaced by
        // the level, so the file holds 4 and 4.
        Assert.Equal((fileLevel, fileFake, fileMoney), (file["LevelNumber"], file["LevelNumberFake"], file["TotalMoney"]));
    }

    // Columns: the file as found; the sound, music and vibration settings read; the warnings ("|" between them).
    [Theory]
    [InlineData("""{ "IsSoundFxActive": 7, "IsMusicActive": -1 }""", false, false, false,
        "Stored IsSoundFxActive 7 is neither 0 (off) nor 1 (on); it is read as 0 (off).|Stored IsMusicActive -1 is neither 0 (off) nor 1 (on); it is read as 0 (off).")]
    [InlineData("""{ "IsHapticActive": 2 }""", true, true, false, "Stored IsHapticActive 2 is neither 0 (off) nor 1 (on); it is read as 0 (off).")]
    [InlineData("""{ "IsSoundFxActive": 0, "IsMusicActive": 1, "IsHapticActive": 1 }""", false, true, true, null)]
    public void Startup_OddSwitches_AreReadAsOff_WithOneWarningEach(string preferences, bool sound, bool music, bool vibration, string? warning)
    {
        using var game = StartWith(preferences);
        game.Step(10);

        // Switches missing from the file take their defaults: sound and music on, vibration off. A
        // stored value other than 0 or 1 reads as off, even where the default is on.
        Assert.Equal((sound, music, vibration),
            (Game.Audio.PelvarAudio.Instance!.IsSoundFxActive, Game.Audio.PelvarAudio.Instance.IsMusicActive, Game.Audio.PelvarHaptic.Instance!.IsHapticActive));
        var warnings = game.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Stored ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(warning?.Split('|') ?? [], warnings);
    }

    [Fact]
    public void NextLevel_AtTheLargestLevel_StaysThere()
    {
        using var game = StartWith("""{ "LevelNumber": 2147483647, "LevelNumberFake": 2147483647 }""");
        game.Step(2);

        // One more than the largest int would wrap to a negative level, so both numbers have to
        // stay where they are.
        PelvarObserver.OnGameNextLevel.Raise();
        game.Step(2);

        Assert.Equal((Max, Max), (PelvarLevel.LevelNumber, PelvarLevel.LevelNumberFake));
        Assert.Equal(PelvarLevelLoader.SceneIndexFor(Max, game.Engine.Scenes.SceneCount, PelvarLevelLoader.Instance!.LoopFromSceneIndex), game.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void NextLevel_WritesBothNumbersInOneSave()
    {
        using var game = StartWith("""{ "LevelNumber": 3, "LevelNumberFake": 5 }""");
        game.Step(2);
        var saves = new List<Dictionary<string, int>>();
        // The file is read at the moment of each save, so a save holding only one of the new
        // numbers would show up in the list.
        game.Engine.Prefs.Saved += () => saves.Add(FileValues());

        PelvarObserver.OnGameNextLevel.Raise();

        // Single fails on none as well as on two. With one save, a stop in between cannot leave 4
        // stored beside 5.
        var save = Assert.Single(saves);
        Assert.Equal((4, 6), (save["LevelNumber"], save["LevelNumberFake"]));
    }

    [Fact]
    public void AddMoney_PastTheLargestTotal_StaysAtTheLargest()
    {
        using var game = StartWith("""{ "TotalMoney": 2147483600 }""");
        var announced = new List<int>();
        PelvarMoney.TotalMoneyChanged.Add(announced.Add);

        // 2147483600 + 150 is 103 above the largest int, so the total stops at 2147483647. The
        // next -100 counts from that capped total and gives 2147483547.
        PelvarMoney.Instance!.AddMoneyCollectedInTheGame(150);
        PelvarMoney.Instance.AddMoneyCollectedInTheGame(-100);

        Assert.Equal([Max, Max - 100], announced);
        Assert.Equal(Max - 100, FileValues()["TotalMoney"]);
    }
}

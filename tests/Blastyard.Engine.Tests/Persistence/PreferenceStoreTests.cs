/*
 * Checks how named whole-number preferences outlive a run, and what becomes of a file that is
 * damaged, oversized or half written. A test writes a file, either directly or through a store,
 * then opens a PreferenceStore on it with a silent log. It judges the result by the values
 * returned, the warnings logged and the copies set aside beside the file. Loading happens in the
 * constructor, so a file must be in place before the store is made. Reopening the same path with a
 * second store is the proof that a change reached the disk. The folder is shared by all steps of
 * one test and goes away with it.
 */
using System.Text;
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;

namespace Blastyard.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// folder and finds only its own leftovers there.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File(PreferenceStore.FileName);

    /// <summary>
    /// Each call gives a new log, so the warnings of one store can be counted apart from those of
    /// another on the same path.
    /// </summary>
    private static DebugLog QuietLog() => new() { EchoToConsole = false };

    /// <summary>
    /// ToList fixes the result at the moment of the call; warnings logged later need a fresh call.
    /// </summary>
    private static List<LogEntry> Warnings(DebugLog log) => log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();

    /// <summary>
    /// The trailing star takes in whatever follows the suffix, so several copies of one store file
    /// are all found.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_dir.Path, PreferenceStore.FileName + PreferenceStore.CorruptSuffix + "*");

    /// <summary>
    /// The two engines have nothing in common but the data directory, so whatever the second one
    /// reads must have come from disk.
    /// </summary>
    [Fact]
    public void Engine_ValuesWrittenInOneRun_AreReadInTheNext()
    {
        // The block disposes the first engine before the second opens the same file, as between
        // two real runs.
        using (var first = new GameEngine(new EngineOptions { EchoLog = false, DataDirectory = _dir.Path }))
        {
            first.Prefs.SetInt("LevelNumber", 7);
            first.Prefs.SetInt("TotalMoney", -250);
            first.Prefs.SetInt("IsMusicActive", 1);
            // The same key is set twice to show that the later value is the one kept.
            first.Prefs.SetInt("IsMusicActive", 0);
            first.Prefs.SetInt("Gone", 3);
            first.Prefs.DeleteKey("Gone");
        }

        using var second = new GameEngine(new EngineOptions { EchoLog = false, DataDirectory = _dir.Path });
        Assert.Equal(StorePath, second.Prefs.FilePath);
        Assert.Equal(7, second.Prefs.GetInt("LevelNumber", 1));
        Assert.Equal(-250, second.Prefs.GetInt("TotalMoney"));
        // The fallback 1 differs from the stored 0, so a lost key could not pass for a saved zero.
        Assert.Equal(0, second.Prefs.GetInt("IsMusicActive", 1));
        Assert.False(second.Prefs.HasKey("Gone"));
        // This name only begins like a stored one. Getting the fallback 1 and not 7 shows that
        // keys are matched whole.
        Assert.Equal(1, second.Prefs.GetInt("LevelNumberFake", 1));
        Assert.Empty(Warnings(second.Log));
    }

    [Fact]
    public void Store_File_IsAnIndentedObjectOfNamesToNumbersInNameOrder()
    {
        using (var store = new PreferenceStore(StorePath, QuietLog()))
        {
            // Set in the reverse of name order, so the expected text can only come from sorting.
            store.SetInt("TotalMoney", 150);
            store.SetInt("LevelNumber", 2);
        }

        var text = File.ReadAllText(StorePath);
        // Line endings are evened out first, which lets the same expected text hold on every
        // platform.
        Assert.Equal("{\n  \"LevelNumber\": 2,\n  \"TotalMoney\": 150\n}\n", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Store_DeleteAll_EmptiesTheFileToo()
    {
        using (var store = new PreferenceStore(StorePath, QuietLog()))
        {
            store.SetInt("LevelNumber", 4);
            store.DeleteAll();
            Assert.False(store.HasKey("LevelNumber"));
        }

        using var reopened = new PreferenceStore(StorePath, QuietLog());
        Assert.Empty(reopened.Snapshot());
    }

    [Fact]
    public void Store_MissingFolder_IsCreatedAndWrittenTo()
    {
        var path = Path.Combine(_dir.Path, "not", "there", "yet", PreferenceStore.FileName);

        using (var store = new PreferenceStore(path, QuietLog()))
        {
            // Checked before any value is set: the constructor makes the missing folders, not the
            // first save.
            Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
            store.SetInt("TotalMoney", 5);
        }

        using var reopened = new PreferenceStore(path, QuietLog());
        Assert.Equal(5, reopened.GetInt("TotalMoney"));
    }

    [Fact]
    public void Store_HandEditedFile_WithByteOrderMarkCommentsAndTrailingComma_Loads()
    {
        // The byte order mark is spelled out in the text and the encoder is told to add none, so
        // the file starts with exactly one.
        File.WriteAllText(StorePath, "\uFEFF{\n  // cheat for testing\n  \"TotalMoney\": 9000,\n}\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var log = QuietLog();

        using var store = new PreferenceStore(StorePath, log);

        Assert.Equal(9000, store.GetInt("TotalMoney"));
        Assert.Empty(Warnings(log));
        Assert.Empty(AsideFiles());
    }

    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "torn write", "{\n  \"LevelNumber\": 4,\n  \"Tot"u8.ToArray(), "not valid JSON at line 3" },
        { "empty", Array.Empty<byte>(), "empty" },
        { "not JSON", "LevelNumber=4"u8.ToArray(), "not valid JSON" },
        { "not UTF-8", new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "not UTF-8" },
        { "array", "[1, 2, 3]"u8.ToArray(), "holds an array" },
        { "bare number", "4"u8.ToArray(), "holds a number" },
    };

    // One odd value beside good ones: the file as a whole reads.
    public static TheoryData<string, string, string> DamagedValues => new()
    {
        { "a string", "\"4\"", "holds a string \"4\"" },
        { "a fraction", "2.5", "holds 2.5" },
        { "too large", "3000000000", "holds 3000000000" },
        { "an object", "{\"on\": 1}", "holds an object" },
        { "null", "null", "holds null" },
    };

    /// <summary>
    /// A value that is no int costs only its own key. The row "too large" is a whole number, but
    /// 3000000000 lies above int.MaxValue, 2147483647, and is refused like the fraction 2.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void Store_OneValueNoWholeNumber_LeavesOutThatValue_KeepsTheRest_AndACopyOfTheFile(string kind, string value, string expectedProblem)
    {
        // Doubled braces stand for single ones in an interpolated string, so the fraction row
        // yields {"LevelNumber": 7, "TotalMoney": 1234, "BestStars3": 2.5, "BestStars4": 2}. The
        // odd value has a good one after it, which shows that reading goes on past it.
        var text = $"{{\"LevelNumber\": 7, \"TotalMoney\": 1234, \"BestStars3\": {value}, \"BestStars4\": 2}}";
        File.WriteAllText(StorePath, text);
        var log = QuietLog();

        using (var store = new PreferenceStore(StorePath, log))
        {
            Assert.Equal(7, store.GetInt("LevelNumber"));
            Assert.Equal(1234, store.GetInt("TotalMoney"));
            Assert.Equal(2, store.GetInt("BestStars4"));
            Assert.False(store.HasKey("BestStars3"), kind);

            var warning = Assert.Single(Warnings(log));
            Assert.Contains("'BestStars3' " + expectedProblem, warning.Message);
            var copy = Assert.Single(AsideFiles());
            Assert.Contains(copy, warning.Message);
            // The copy holds the text as it was found, odd value included, so nothing the player
            // had is lost by the rewrite.
            Assert.Equal(text, File.ReadAllText(copy));
        }

        // Written back without it: the next start neither warns nor copies again.
        var again = QuietLog();
        // No value was set above, so the store rewrote the file of its own accord; otherwise the
        // odd value would raise the same warning here.
        using var reopened = new PreferenceStore(StorePath, again);
        Assert.Equal(7, reopened.GetInt("LevelNumber"));
        Assert.Empty(Warnings(again));
        Assert.Single(AsideFiles());
    }

    /// <summary>
    /// When the file as a whole can't be read, it is moved and not copied: the store path is empty
    /// afterwards, and every key gives its fallback until something is set.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Store_DamagedFile_GivesDefaultsOneWarningAndKeepsTheFileAside(string kind, byte[] bytes, string expectedProblem)
    {
        File.WriteAllBytes(StorePath, bytes);
        var log = QuietLog();

        using (var store = new PreferenceStore(StorePath, log))
        {
            Assert.False(store.HasKey("LevelNumber"), kind);
            Assert.Equal(1, store.GetInt("LevelNumber", 1));
            Assert.Empty(store.Snapshot());

            var warning = Assert.Single(Warnings(log));
            Assert.Contains(StorePath, warning.Message);
            Assert.Contains(expectedProblem, warning.Message);

            var aside = Assert.Single(AsideFiles());
            Assert.Contains(aside, warning.Message);
            // Compared as bytes, because the row that is not UTF-8 would not survive being read as
            // text.
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.False(File.Exists(StorePath));

            // The fresh store saves normally and leaves the kept copy alone.
            store.SetInt("LevelNumber", 3);
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }

        using var reopened = new PreferenceStore(StorePath, QuietLog());
        Assert.Equal(3, reopened.GetInt("LevelNumber"));
    }

    [Theory]
    [InlineData("device", "it is a device, not a regular file")]
    [InlineData("pipe", "it is a pipe, not a regular file")]
    [InlineData("huge", "it is larger than 1 MiB")]
    public async Task Store_FileThatIsNoSmallRegularFile_IsSetAsideUnread_AndTheGameStartsOnDefaults(string kind, string expectedProblem)
    {
        // The device path and the mkfifo command are not found on every platform; elsewhere the
        // case ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        switch (kind)
        {
            // Endless: read whole, it would run out of memory.
            case "device": File.CreateSymbolicLink(StorePath, "/dev/zero"); break;
            // Opened, it would wait for a writer for ever.
            case "pipe": MakePipe(StorePath); break;
            // One byte past the limit is enough to be refused.
            default: using (var f = File.Create(StorePath)) f.SetLength(PreferenceStore.MaxFileBytes + 1); break;
        }
        var log = QuietLog();

        // Blocked on a pipe, the wait runs out and fails the test instead of hanging it.
        using var store = await Task.Run(() => new PreferenceStore(StorePath, log)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(store.Snapshot());
        var warning = Assert.Single(Warnings(log));
        Assert.Contains(expectedProblem, warning.Message);
        Assert.Single(AsideFiles());
        Assert.False(File.Exists(StorePath));
        store.SetInt("LevelNumber", 2);
        // The first store is still open here, so the 2 can only be read if SetInt saved it at
        // once, without waiting for Dispose.
        Assert.Equal(2, new PreferenceStore(StorePath, QuietLog()).GetInt("LevelNumber"));
    }

    /// <summary>
    /// Runs the mkfifo command, as the .NET file classes have no call that makes a named pipe. The
    /// exit code is checked so that a pipe that was never made fails here, not later as a puzzling
    /// missing file.
    /// </summary>
    internal static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void Store_KeyWrittenTwice_KeepsTheLastValue_WithAWarningNamingIt()
    {
        File.WriteAllText(StorePath, """{ "LevelNumber": 3, "TotalMoney": 10, "LevelNumber": 5 }""");
        var log = QuietLog();

        using var store = new PreferenceStore(StorePath, log);

        Assert.Equal(5, store.GetInt("LevelNumber"));
        var warning = Assert.Single(Warnings(log));
        Assert.Contains(StorePath, warning.Message);
        Assert.Contains("'LevelNumber' is written twice (3, then 5); the last, 5, is used", warning.Message);
        // A repeated key is settled by the warning alone; the file counts as readable and no copy
        // is set aside.
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void Store_DamagedTwiceInOneSecond_KeepsBothCopies()
    {
        File.WriteAllText(StorePath, "first");
        // Opening is all it takes to set the file aside, so the block has nothing to do.
        using (new PreferenceStore(StorePath, QuietLog())) { }
        File.WriteAllText(StorePath, "second");
        using (new PreferenceStore(StorePath, QuietLog())) { }

        // Sorted because the order in which Directory.GetFiles returns names is not guaranteed.
        var kept = AsideFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void Store_DamagedFileThatCannotBeMovedAside_IsNeverOverwritten()
    {
        File.WriteAllText(StorePath, "{ broken");
        var log = QuietLog();

        // The move is passed in as a delegate, so a failing disk can be played without one.
        using (var store = new PreferenceStore(StorePath, log, moveAside: (_, _) => throw new IOException("disk is read-only")))
        {
            store.SetInt("LevelNumber", 9);

            Assert.Equal(9, store.GetInt("LevelNumber"));
            // With the damaged file still in place the store works in memory only. The 9 can be
            // read back, but saving it would destroy the one copy of the old content.
            Assert.False(store.IsPersistent);
            var warning = Assert.Single(Warnings(log));
            Assert.Contains(StorePath, warning.Message);
            Assert.Contains("disk is read-only", warning.Message);
        }

        Assert.Equal("{ broken", File.ReadAllText(StorePath));
        Assert.False(File.Exists(StorePath + PreferenceStore.TempSuffix));
    }

    [Fact]
    public void Store_TempFileLeftByAnInterruptedWrite_IsIgnoredAndRemoved()
    {
        File.WriteAllText(StorePath, "{ \"LevelNumber\": 5 }");
        // The leftover holds a newer number, 6, but is cut short. Reading 5 shows that only the
        // finished file counts.
        File.WriteAllText(StorePath + PreferenceStore.TempSuffix, "{ \"LevelNumber\": 6, \"Tot");
        var log = QuietLog();

        using var store = new PreferenceStore(StorePath, log);

        Assert.Equal(5, store.GetInt("LevelNumber"));
        Assert.False(File.Exists(StorePath + PreferenceStore.TempSuffix));
        Assert.Empty(Warnings(log));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void Store_RenameFails_OldFileStaysWholeAndTheChangeIsSavedByTheNextWrite()
    {
        using (var setup = new PreferenceStore(StorePath, QuietLog())) setup.SetInt("LevelNumber", 5);
        var before = File.ReadAllBytes(StorePath);
        var log = QuietLog();

        using (var store = new PreferenceStore(StorePath, log))
        {
            // Replaced after loading, so only the saves below meet the failure.
            store.ReplaceFile = (_, _) => throw new IOException("power cut");
            store.SetInt("LevelNumber", 6);
            store.SetInt("TotalMoney", 50);

            Assert.Equal(before, File.ReadAllBytes(StorePath));
            Assert.False(File.Exists(StorePath + PreferenceStore.TempSuffix));
            Assert.Equal(6, store.GetInt("LevelNumber"));
            // Two saves failed, yet there is one warning: repeated failures don't flood the log.
            var warning = Assert.Single(Warnings(log));
            Assert.Contains("power cut", warning.Message);
            Assert.Equal("power cut", store.SaveFailure);

            // A second store sees the old 5 while the first already answers 6 from memory.
            using (var meanwhile = new PreferenceStore(StorePath, QuietLog())) Assert.Equal(5, meanwhile.GetInt("LevelNumber"));

            // Writing an unchanged value still flushes what the failed writes left behind.
            store.ReplaceFile = (tmp, path) => File.Move(tmp, path, overwrite: true);
            store.SetInt("TotalMoney", 50);
            // A save that succeeds clears the failure text, so null means that memory and disk
            // agree again.
            Assert.Null(store.SaveFailure);
        }

        using var reopened = new PreferenceStore(StorePath, QuietLog());
        Assert.Equal(6, reopened.GetInt("LevelNumber"));
        Assert.Equal(50, reopened.GetInt("TotalMoney"));
    }

    [Fact]
    public void Store_WithoutPath_KeepsValuesInMemoryOnly()
    {
        // No data directory is given, which is what leaves the store without a path.
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });

        engine.Prefs.SetInt("LevelNumber", 2);

        Assert.Null(engine.Prefs.FilePath);
        Assert.False(engine.Prefs.IsPersistent);
        Assert.Equal(2, engine.Prefs.GetInt("LevelNumber", 1));
    }

    [Fact]
    public void Store_WrittenFile_ParsesAsJsonWithNonAsciiNamesReadable()
    {
        using (var store = new PreferenceStore(StorePath, QuietLog())) store.SetInt("Niveau\u00e9 \"x\"", 1);

        var text = File.ReadAllText(StorePath);
        // System.Text.Json escapes such letters by default, and a parser would hide that. Hence
        // the raw text is searched before it is parsed.
        Assert.Contains("Niveau\u00e9", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("Niveau\u00e9 \"x\"").GetInt32());
    }
}

/*
 * Checks the file side of DebugLog: when the log file grows past MaxFileBytes or is already too
 * long on opening, it is moved to one previous file and a new one begun. A log that cannot write
 * its file says so once and goes on in memory. The tests dispose the log before they read what it
 * wrote, so that the file is complete and closed.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Engine.Tests.Persistence;

namespace Blastyard.Engine.Tests.Core;

public sealed class DebugLogTests
{
    [Fact]
    public void LogFile_PastItsSize_StartsAfreshKeepingOnePreviousFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("blastyard.log");
        using (var log = new DebugLog { EchoToConsole = false, MaxFileBytes = 2048 })
        {
            log.OpenFile(path);
            // 200 entries of at least 28 characters make 5600 bytes or more, over twice the limit.
            // The file is therefore rotated more than once, and the earlier previous file has to
            // give way.
            for (var i = 0; i < 200; i++) log.Info($"entry {i:D4} of a long session");
        }

        // The limit is checked between entries and not within one, so a file may run over by the
        // length of its last entry; 100 bytes allow for that.
        Assert.InRange(new FileInfo(path).Length, 1, 2048 + 100);
        Assert.InRange(new FileInfo(path + FileRotation.PreviousSuffix).Length, 2048, 2048 + 100);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        Assert.EndsWith("entry 0199 of a long session", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void OpenFile_AFullLogFromLastTime_IsRotatedFirst()
    {
        using var dir = new TempFolder();
        var path = dir.File("blastyard.log");
        // 3000 bytes are over the limit of 2048 before the first entry, so OpenFile itself has to
        // rotate. The old text must arrive whole, hence the exact length below.
        File.WriteAllText(path, new string('x', 3000));

        using (var log = new DebugLog { EchoToConsole = false, MaxFileBytes = 2048 })
        {
            log.OpenFile(path);
            log.Info("new session");
        }

        Assert.Equal(3000, new FileInfo(path + FileRotation.PreviousSuffix).Length);
        Assert.EndsWith("new session", File.ReadAllText(path).Trim());
    }

    [Theory]
    [InlineData("/dev/full")] // every write fails as on a full disk
    [InlineData("/proc/version")] // cannot be opened for writing at all
    public void ALogFileThatCannotBeWritten_SaysSoOnce_AndTheLogGoesOnInMemory(string path)
    {
        // Catches the notice that the log gives about its own failure, so that it can be counted.
        var notices = new StringWriter();
        var log = new DebugLog { EchoToConsole = false, NoticeWriter = notices };
        log.OpenFile(path);
        for (var i = 0; i < 3; i++) log.Error($"entry {i}");
        log.Dispose();

        Assert.True(log.FileFailed);
        Assert.Equal(["entry 0", "entry 1", "entry 2"], log.Entries.Select(e => e.Message));
        var lines = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three entries failed to reach the file but only one notice is allowed, or a full disk
        // would flood the output.
        Assert.Single(lines);
        Assert.Contains($"the log file '{path}' cannot be written", lines[0]);
    }
}

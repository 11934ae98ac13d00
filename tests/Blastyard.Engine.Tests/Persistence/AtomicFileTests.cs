/*
 * Checks that AtomicFile.WriteAllText either replaces the whole file or fails with an IOException
 * that names the target and leaves what was there. The tests work in a uniquely named temporary
 * folder, which WriteAllText has to create itself when it is missing.
 */
using Blastyard.Engine.Persistence;

namespace Blastyard.Engine.Tests.Persistence;

public class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-atomic-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may not exist, since the test that writes under /sys never creates it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void WriteAllText_OverAnOldFile_ReplacesItWhole_AndLeavesNoTemporaryFile()
    {
        var file = Path.Combine(_dir, "Levels", "a.json");
        AtomicFile.WriteAllText(file, "old");
        AtomicFile.WriteAllText(file, "new ✓");

        Assert.Equal("new ✓", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void WriteAllText_ThatCannotReplaceItsTarget_SaysWhich_AndLeavesWhatWasThere()
    {
        var target = Path.Combine(_dir, "taken");
        // A folder with something in it cannot be replaced by a file, so the write must fail at
        // its target.
        Directory.CreateDirectory(Path.Combine(target, "inside"));

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "text"));

        Assert.Contains(target, e.Message);
        Assert.True(Directory.Exists(Path.Combine(target, "inside")));
        // Only the target may remain, so a temporary file left beside it after the failure would
        // be caught.
        Assert.Equal([target], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void WriteAllText_WhoseFolderCannotBeMade_FailsAsAnIOExceptionNamingTheFile()
    {
        // The kernel's own folders take no new folder, whoever asks.
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine("/sys", "blastyard-" + Guid.NewGuid().ToString("N"), "a.json");

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(file, "text"));

        Assert.Contains(file, e.Message);
    }
}

/*
 * Checks that AtomicFile replaces one file, or a pair of files, wholly or not at all, and that a
 * failure surfaces as an IOException and leaves no temporary or backup files behind. Failures are
 * provoked with real obstacles, such as a folder sitting where a file must go, or with a move
 * function that throws at a chosen call. Each test works in its own temporary folder, which
 * Dispose removes.
 */
using Blastyard.Engine.Persistence;

namespace Blastyard.Engine.Tests.Persistence;

public class AtomicFileTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder isn't created here. xUnit makes a new instance for each test case,
    /// so no two share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end without having made the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void WriteAllText_OverAnOldFile_ReplacesItWhole_AndLeavesNoTemporaryFile()
    {
        // Neither the folder nor its Levels subfolder exists yet, so the first write has to make
        // both.
        var file = Path.Combine(_dir, "Levels", "a.json");
        AtomicFile.WriteAllText(file, "old");
        AtomicFile.WriteAllText(file, "new ✓");

        Assert.Equal("new ✓", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void WriteAllText_ThatCannotReplaceItsTarget_SaysWhich_AndLeavesWhatWasThere()
    {
        // A folder that isn't empty holds the target's name, so no file can be moved over it.
        var target = Path.Combine(_dir, "taken");
        Directory.CreateDirectory(Path.Combine(target, "inside"));

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "text"));

        Assert.Contains(target, e.Message);
        Assert.True(Directory.Exists(Path.Combine(target, "inside")));
        // The target being the only entry shows that the new copy was cleared away too.
        Assert.Equal([target], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void WriteAllText_WhoseFolderCannotBeMade_FailsAsAnIOExceptionNamingTheFile()
    {
        // The kernel's own folders take no new folder, whoever asks.
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine("/sys", "blastyard-" + Guid.NewGuid().ToString("N"), "a.json");

        // .NET can report a refused folder as UnauthorizedAccessException, which is not an
        // IOException, so this holds WriteAllText to converting it.
        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(file, "text"));

        Assert.Contains(file, e.Message);
    }

    // Where a pair of files fails to be written: each leaves the old pair as it was, byte for byte.
    [Theory]
    [InlineData("the second file's new copy cannot be made")]
    [InlineData("the first file is in place, the second cannot follow")]
    public void WriteAllTexts_FailingPartWay_LeavesTheOldPairWhole(string where)
    {
        Directory.CreateDirectory(_dir);
        var (a, b) = (Path.Combine(_dir, "MyLevel01.solutions.json"), Path.Combine(_dir, "MyLevel01.scene.json"));
        File.WriteAllText(a, "old solutions");
        File.WriteAllText(b, "old scene");
        // Only the third call throws; later ones, such as moves that put the old files back, go
        // through.
        var moves = 0;
        Action<string, string> move = (from, to) => File.Move(from, to, overwrite: true);
        if (where.StartsWith("the second file's", StringComparison.Ordinal)) Directory.CreateDirectory(b + AtomicFile.TempSuffix);
        // The first file's two moves (aside, then in) go; the second's first move fails.
        else move = (from, to) => { if (++moves == 3) throw new IOException("disk full"); File.Move(from, to, overwrite: true); };

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllTexts([(a, "new solutions"), (b, "new scene")], move));

        // The injected error says just "disk full", so the file's name has to be added by
        // WriteAllTexts.
        Assert.Contains(b, e.Message);
        Assert.Equal("old solutions", File.ReadAllText(a));
        Assert.Equal("old scene", File.ReadAllText(b));
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.BackupSuffix));
        // GetFiles leaves out folders, so the one blocking the temporary name in the first case
        // isn't counted.
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void WriteAllTexts_NewPairThatFails_LeavesNeitherFile()
    {
        Directory.CreateDirectory(_dir);
        var (a, b) = (Path.Combine(_dir, "x.solutions.json"), Path.Combine(_dir, "x.scene.json"));
        // The folder blocks the second file. The first has no old version to restore, so undoing
        // it means deleting it.
        Directory.CreateDirectory(b);

        Assert.Throws<IOException>(() => AtomicFile.WriteAllTexts([(a, "solutions"), (b, "scene")]));

        Assert.Equal([b], Directory.GetFileSystemEntries(_dir));
    }
}

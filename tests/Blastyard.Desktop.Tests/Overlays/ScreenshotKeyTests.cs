/*
 * Checks how ScreenshotKey.NextFile picks a file name from what a folder already holds: the
 * highest number among names of its own pattern, plus one.
 */
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Overlays;

namespace Blastyard.Desktop.Tests.Overlays;

public class ScreenshotKeyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-shots-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The first case is a folder that exists but is empty. In the last, 9999 is followed by 10000:
    /// four digits are the least width, not a limit.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Blastyard-0001.png")]
    [InlineData(new[] { "Blastyard-0001.png", "Blastyard-0002.png" }, "Blastyard-0003.png")]
    // A gap is not filled and nothing is overwritten: the next one follows the highest.
    [InlineData(new[] { "Blastyard-0001.png", "Blastyard-0007.png", "Blastyard-notes.png", "other-0009.png" }, "Blastyard-0008.png")]
    [InlineData(new[] { "Blastyard-9999.png" }, "Blastyard-10000.png")]
    public void NextFile_IsNumberedPastTheHighestAlreadyThere(string[] existing, string expected)
    {
        Directory.CreateDirectory(_dir);
        foreach (var f in existing) File.WriteAllText(Path.Combine(_dir, f), "");
        Assert.Equal(Path.Combine(_dir, expected), ScreenshotKey.NextFile(_dir));
    }

    [Fact]
    public void NextFile_NoFolderYet_IsTheFirst()
    {
        // Nothing has created the folder, so NextFile must cope with a missing one instead of
        // throwing.
        Assert.Equal(Path.Combine(_dir, "Screenshots", "Blastyard-0001.png"), ScreenshotKey.NextFile(Path.Combine(_dir, "Screenshots")));
    }
}

/*
 * Drives the program through ProgramRun, first with --prove-daily and then with --daily on the
 * same temporary data folder, and judges it by exit code, captured text and the files left behind.
 * The order matters: proving writes the scene file that the game run then has to find and leave
 * alone. Wrong options must end with exit code 2 before a Daily folder appears. The folder's name
 * carries a fresh Guid, and Dispose deletes it if a run created it.
 */
using Blastyard.Desktop.Tests.Support;
using System.Text.Json;

namespace Blastyard.Desktop.Tests.Cli;

/// <summary>The building of the day from the command line: proven once into the data folder, then played.</summary>
public sealed class DailyCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-dailycli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string Output, string Errors) Run(params string[] args) => ProgramRun.Run(args);

    [Fact]
    public void Daily_ProvesTheDateOnce_ThenStartsTheGameOnItsBuilding()
    {
        var data = Path.Combine(_dir, "data");
        var prove = Run("--prove-daily", "2027-01-05", "--data-dir", data);
        Assert.True(prove.Code == 0, prove.Errors);
        Assert.Contains("the building of 2027-01-05 is proven", prove.Output);
        var scene = Path.Combine(data, "Daily", "The building of 2027-01-05.scene.json");
        // Kept for the comparison after the game run: a second proof that rewrote the scene would
        // move this time, even if its text stayed the same.
        var written = File.GetLastWriteTimeUtc(scene);

        var dump = Path.Combine(_dir, "ui.json");
        var run = Run("--daily", "2027-01-05", "--headless", "--frames", "400", "--dump-ui", dump, "--data-dir", data);
        Assert.True(run.Code == 0, run.Errors);
        Assert.DoesNotContain("proving", run.Output);
        Assert.Equal(written, File.GetLastWriteTimeUtc(scene));
        using var ui = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains(ui.RootElement.GetProperty("elements").EnumerateArray(),
            e => e.GetProperty("name").GetString() == "LevelText" && e.GetProperty("text").GetString() == "The building of 2027-01-05");
    }

    [Theory]
    [InlineData("--daily 2027-13-01", "--daily needs a date as YYYY-MM-DD")]
    [InlineData("--daily tomorrow", "not 'tomorrow'")]
    [InlineData("--daily 2027-01-05 --scene Level02", "give one of them")]
    [InlineData("--prove-daily 2027-01-05 --headless --frames 5", "leave out --headless")]
    public void Daily_WrongOption_ExitsWithTwo(string line, string says)
    {
        // The split is on single spaces, so no value in the rows may contain one.
        var run = Run([.. line.Split(' '), "--data-dir", Path.Combine(_dir, "data")]);
        Assert.Equal(2, run.Code);
        Assert.Contains(says, run.Errors);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data", "Daily")));
    }
}

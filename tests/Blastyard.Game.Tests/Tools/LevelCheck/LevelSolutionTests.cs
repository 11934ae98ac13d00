/*
 * Writes solutions files into a temporary folder of its own and checks how LevelSolution.Load
 * reads or refuses them. The damaged files are all made from one good text by a single
 * replacement, so each case differs from a loadable file in one place only.
 */
using Blastyard.Engine.Content;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Tools.LevelCheck;

/// <summary>A solutions file as a player's folder may hold it: damaged ones are refused naming the file and the place.</summary>
public sealed class LevelSolutionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-solutions-" + Guid.NewGuid().ToString("N"));

    public LevelSolutionTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Good = """{ "solutions": [ { "name": "a", "stars": 3, "steps": [ { "bomb": 0, "at": [1, 2, 3] }, { "wait": 1 }, { "detonate": true } ] } ] }""";

    /// <summary>
    /// Each edit is the text to find and its replacement, split at the bar. The last case replaces
    /// with nothing, which cuts off the closing brackets. A bad wait is reported at its step, not
    /// at a field within it.
    /// </summary>
    [Theory]
    [InlineData("\"at\": [1, 2, 3]|\"at\": [\"x\", 1, 2]", "field solutions[0].steps[0].at")]
    [InlineData("\"at\": [1, 2, 3]|\"at\": [1e30, 1, 2]", "field solutions[0].steps[0].at")]
    [InlineData("\"stars\": 3|\"stars\": \"3\"", "field solutions[0].stars")]
    [InlineData("\"bomb\": 0|\"bomb\": \"0\"", "field solutions[0].steps[0].bomb")]
    [InlineData("\"wait\": 1|\"wait\": \"1\"", "field solutions[0].steps[1]")]
    [InlineData("\"stars\": 3, |\"stars\": 3, \"stars\": 2, ", "written twice")]
    [InlineData("] } ] }|", "is not valid JSON at line 1")]
    public void Load_DamagedFile_IsAContentErrorNamingTheFileAndWhere(string edit, string expected)
    {
        var (from, to) = (edit.Split('|')[0], edit.Split('|')[1]);
        // Replace leaves the text unchanged when it finds no match, so an edit that no longer fits
        // the good text fails here with a clear cause.
        Assert.Contains(from, Good);
        File.WriteAllText(Path.Combine(_dir, "a.solutions.json"), Good.Replace(from, to));

        var e = Assert.Throws<ContentException>(() => LevelSolution.Load(_dir, "a.solutions.json"));

        Assert.StartsWith("a.solutions.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Load_GoodFile_ReadsEveryStep()
    {
        File.WriteAllText(Path.Combine(_dir, "a.solutions.json"), Good);
        var solution = Assert.Single(LevelSolution.Load(_dir, "a.solutions.json"));
        // Compares the steps in file order, one of each kind: bomb, wait, detonate.
        Assert.Equal([SolutionStep.Bomb(0, new System.Numerics.Vector3(1, 2, 3)), SolutionStep.Pause(1), SolutionStep.Press()], solution.Steps);
    }

    [Fact]
    public void Load_APipeNamedLikeASolutionsFile_IsRefusedAtOnce()
    {
        // Elsewhere the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Waiting for the command to end makes sure the pipe exists before Load looks. Opening a
        // pipe for reading normally blocks until a writer comes, so a Load that simply opened it
        // would hang.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, "a.solutions.json"))!) mkfifo.WaitForExit();

        var e = Assert.Throws<ContentException>(() => LevelSolution.Load(_dir, "a.solutions.json"));

        Assert.Contains("is a pipe, not a regular file", e.Message);
    }
}

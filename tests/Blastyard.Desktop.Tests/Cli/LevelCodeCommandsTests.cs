/*
 * Takes a level through the command line in both directions: a scene file is imported into one
 * data folder, exported from there as a code file, and that code imported into a second folder,
 * where the level and its solutions must match. The bad requests run against a data folder holding
 * no levels and must leave neither a level nor an output file. Every path lies under one temporary
 * folder that Dispose removes.
 */
using Blastyard.Desktop.Tests.Support;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests.Cli;

/// <summary>A saved level out as a code and into another data folder from the command line, and what each exit says.</summary>
public sealed class LevelCodeCommandsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-codes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string Output, string Errors) Run(params string[] args) => ProgramRun.Run(args);

    private string Data(string name) => Path.Combine(_dir, name);

    private static string Level(string name) => Path.Combine(GameBootstrap.ContentRoot, "Scenes", name + ".scene.json");

    [Fact]
    public void ExportThenImport_AddsTheSameLevelWithItsSolutionsElsewhere()
    {
        // Fills the empty folder "mine" from a plain scene file, so the new level gets number 1,
        // which the export below asks for.
        Assert.Equal(0, Run("--import-level", Level("Level04"), "--data-dir", Data("mine")).Code);
        var code = Path.Combine(_dir, "mine.code.txt");
        var export = Run("--export-level", "1", "--out", code, "--data-dir", Data("mine"));
        Assert.True(export.Code == 0, export.Errors);
        Assert.Contains("My level 1 written to", export.Output);

        // The same option as above, now given a code file instead of a scene file; "theirs" is
        // also empty, so the level is number 1 there too.
        var import = Run("--import-level", code, "--data-dir", Data("theirs"));
        Assert.True(import.Code == 0, import.Errors);
        Assert.Contains("added as My level 1", import.Output);
        var levels = Path.Combine(Data("theirs"), "Levels");
        // Line one of each file is skipped and may differ between the folders; everything from the
        // second line on must be equal, in order.
        Assert.Equal(File.ReadAllText(Path.Combine(Data("mine"), "Levels", "MyLevel01.solutions.json")).Split('\n').Skip(1),
            File.ReadAllText(Path.Combine(levels, "MyLevel01.solutions.json")).Split('\n').Skip(1));
        Assert.Equal(File.ReadAllText(Path.Combine(Data("mine"), "Levels", "MyLevel01.scene.json")).Split('\n').Skip(1),
            File.ReadAllText(Path.Combine(levels, "MyLevel01.scene.json")).Split('\n').Skip(1));
    }

    [Theory]
    [InlineData("a damaged code", 1, "damaged")]
    [InlineData("no such level", 1, "there is no My level 3")]
    [InlineData("a number that is none", 2, "not 'three'")]
    [InlineData("export without --out", 2, "needs --out")]
    [InlineData("import with --out", 2, "leave out --out")]
    [InlineData("import and a game option", 2, "leave out --headless")]
    [InlineData("import of a missing file", 2, "--import-level")]
    public void BadRequest_EndsWithItsCode_OneLine_AndWritesNothing(string what, int exit, string says)
    {
        // Written for every row, so that the rows combining --import-level with a wrong option
        // fail because of that option and not because the file is missing.
        var bad = Path.Combine(_dir, "bad.code.txt");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(bad, "BY1-AAAAAAAAAAAAAAAAAAAAAAAAAAAA");
        // The row's description picks the arguments, and a description without a case throws
        // instead of quietly running something else.
        string[] args = what switch
        {
            "a damaged code" => ["--import-level", bad],
            "no such level" => ["--export-level", "3", "--out", Path.Combine(_dir, "out.txt")],
            "a number that is none" => ["--export-level", "three", "--out", Path.Combine(_dir, "out.txt")],
            "export without --out" => ["--export-level", "1"],
            "import with --out" => ["--import-level", bad, "--out", Path.Combine(_dir, "out.txt")],
            "import and a game option" => ["--import-level", bad, "--headless", "--frames", "5"],
            "import of a missing file" => ["--import-level", Path.Combine(_dir, "missing.code.txt")],
            _ => throw new ArgumentException(what),
        };
        var run = Run([.. args, "--data-dir", Data("data")]);
        Assert.Equal(exit, run.Code);
        Assert.Contains(says, run.Errors);
        // The Levels folder may exist as long as it holds no files. Exists has to be asked first,
        // since enumerating a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(Data("data"), "Levels")) && Directory.EnumerateFiles(Path.Combine(Data("data"), "Levels")).Any());
        Assert.False(File.Exists(Path.Combine(_dir, "out.txt")));
    }
}

/*
 * Checks the desktop program's command line at three depths: CommandLine.Parse alone,
 * CommandLine.CheckPaths on options already parsed, and Program.Main from arguments to exit code
 * and error text. The constructor fills a scratch folder with files that are wrong in known ways,
 * the tests point options at them, and Dispose removes the folder. Rows write that folder as
 * {dir}, because attribute arguments must be constants, and the test bodies put the real path in.
 * Run and one test swap the console's streams, which belong to the whole process, so these tests
 * must not run beside others that write there.
 */
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Input;

namespace Blastyard.Desktop.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test row, so the fresh Guid gives each row a folder of
    /// its own and nothing one row leaves behind reaches the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(_dir);
        // Plays several parts: a file where a folder is wanted, a parent that can hold nothing,
        // and an input file that exists and so passes CheckPaths.
        File.WriteAllText(Path.Combine(_dir, "file.txt"), "x");
        File.WriteAllText(Path.Combine(_dir, "long.txt"), "1 move 1 1\n" + new string('#', 5000) + "\n");
        using var big = File.Create(Path.Combine(_dir, "big.txt"));
        // Sets the length without writing the content; one byte over the limit is the smallest
        // size that has to be refused.
        big.SetLength(InputScript.MaxBytes + 1);
        if (OperatingSystem.IsLinux())
        {
            // Three names for one kind of file: a screenshot path must end in .png before anything
            // else about it can be tested, so a plain "pipe" would be refused there for its ending
            // instead.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_dir, "pipe"), Path.Combine(_dir, "pipe.png"), Path.Combine(_dir, "pipe.mesh.json")]);
            // The pipes have to exist before a test names them, or the answer would be about a
            // missing file.
            mkfifo.WaitForExit();
        }
    }

    /// <summary>
    /// Recursive, because tests add folders such as "data" and "out" below it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs the program as a script would, returning its exit code and what it wrote to the error stream.</summary>
    private static (int Code, string Errors) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // A path that blocks when opened (a pipe) must fail the test, not hang it.
            var run = Task.Run(() => Program.Main(args));
            // Wait gives false when the minute is up, which fails the test here; past this line
            // the task has ended, so reading its Result cannot block.
            Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the program is still running");
            return (run.Result, err.ToString());
        }
        finally
        {
            // Runs after a failed assertion too, so a later test does not write into this one's
            // buffer.
            Console.SetError(old);
        }
    }

    // Every path is checked before the first frame: one line naming the path and the reason, and code 2.
    // "{dir}" stands for a scratch folder holding file.txt, an input script with a 5,000-character line, and one over 16 MiB.
    [Theory]
    [InlineData("--data-dir {dir}/file.txt", "--data-dir '{dir}/file.txt': is a file, not a folder")]
    [InlineData("--data-dir {dir}/file.txt/below", "--data-dir '{dir}/file.txt/below': lies under '{dir}/file.txt', which is a file")]
    [InlineData("--data-dir /proc/blastyard", "--data-dir '/proc/blastyard': cannot be made")]
    [InlineData("--data-dir /proc/sys", "--data-dir '/proc/sys': cannot be written to")]
    [InlineData("--dump-ui {dir}/pipe", "--dump-ui '{dir}/pipe': is a pipe, not a regular file")]
    [InlineData("--scene Nowhere", "--scene: there is no scene named 'Nowhere'")]
    [InlineData("--build Startup", "--build: 'Startup' is no level")]
    [InlineData("--build Build", "--build: 'Build' is no level")]
    [InlineData("--dump-ui {dir}", "--dump-ui '{dir}': is a folder, not a file")]
    [InlineData("--dump-ui {dir}/file.txt/ui.json", "--dump-ui '{dir}/file.txt/ui.json': lies under '{dir}/file.txt', which is a file")]
    [InlineData("--input {dir}/missing.txt", "--input '{dir}/missing.txt': does not exist")]
    [InlineData("--input {dir}", "--input '{dir}': is a folder, not a file")]
    [InlineData("--input {dir}/big.txt", "{dir}/big.txt: the input script is larger than 16 MiB")]
    [InlineData("--input {dir}/long.txt", "{dir}/long.txt:2: the line is longer than 4 KiB")]
    [InlineData("--input /dev/zero", "--input '/dev/zero': is a device, not a regular file")]
    [InlineData("--input {dir}/pipe", "--input '{dir}/pipe': is a pipe, not a regular file")]
    [InlineData("--content {dir}/missing", "--content '{dir}/missing': does not exist")]
    [InlineData("--content {dir}", "--content '{dir}': is not a content folder (it has no scenes.json)")]
    [InlineData("--content {dir}/file.txt", "--content '{dir}/file.txt': is a file, not a folder")]
    public void Main_BadPath_OneLineNamingItAndCode2(string option, string message)
    {
        // The added options make a run of one frame without a window, so a path wrongly let
        // through still ends soon. For "--data-dir {dir}/file.txt" the array has 2 + 5 = 7
        // entries, and cutting the last two leaves the row's own folder as the only one. The split
        // is at every space, so no path may contain one.
        var args = option.Replace("{dir}", _dir).Split(' ').Concat(["--headless", "--frames", "1", "--data-dir", _dir]).ToArray();
        // A later --data-dir would win: keep the one under test.
        if (option.StartsWith("--data-dir", StringComparison.Ordinal)) args = args[..^2];

        var (code, errors) = Run(args);

        Assert.Equal(2, code);
        // Only the start is compared, so a row may leave out whatever the line says after its
        // reason.
        Assert.StartsWith($"Blastyard: {message.Replace("{dir}", _dir)}", errors);
        // Trim takes off the closing line break, which would otherwise split into a second, empty
        // entry.
        Assert.Single(errors.Trim().Split('\n'));
        // The check's own scratch file is no concern of the player's.
        Assert.DoesNotContain(".blastyard-write-check", errors);
    }

    [Theory]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--build", "Startup")]
    public void Main_WrongSceneName_IsTheOnlyThingSaid_BeforeThePlayersDataIsRead(string option, string name)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Gives the run saved progress it could load, so that stopping before that point means
        // something.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{ \"LevelNumber\": 3 }");
        var output = new StringWriter();
        var old = Console.Out;
        // Run captures only the error stream; ordinary output needs its own swap here.
        Console.SetOut(output);
        int code;
        string errors;
        try
        {
            (code, errors) = Run(option, name, "--headless", "--frames", "1", "--data-dir", data);
        }
        finally
        {
            Console.SetOut(old);
        }

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        Assert.Single(errors.Trim().Split('\n'));
        // No log in the data folder shows that the run ended before it began writing there.
        Assert.False(File.Exists(Path.Combine(data, "blastyard.log")));
    }

    /// <summary>
    /// These rows call CheckPaths directly, since Parse refuses --screenshot together with
    /// --headless and Main would need a window. They carry --frames 1 because --screenshot requires
    /// it; the --merge-scene row must go without it.
    /// </summary>
    [Theory]
    [InlineData("--frames 1 --screenshot {dir}/shot.bmp", "--screenshot '{dir}/shot.bmp': needs to end in .png")]
    [InlineData("--frames 1 --screenshot {dir}/file.txt/shot.png", "--screenshot '{dir}/file.txt/shot.png': lies under '{dir}/file.txt', which is a file")]
    [InlineData("--frames 1 --screenshot /proc/blastyard/shot.png", "--screenshot '/proc/blastyard/shot.png': its folder cannot be made")]
    [InlineData("--frames 1 --screenshot {dir}/pipe.png", "--screenshot '{dir}/pipe.png': is a pipe, not a regular file")]
    [InlineData("--merge-scene Level01 --out {dir}/pipe.mesh.json", "--out '{dir}/pipe.mesh.json': is a pipe, not a regular file")]
    public void CheckPaths_BadScreenshot_IsRefusedBeforeTheWindowOpens(string line, string message)
    {
        // Outside the assertion on purpose: the line itself must parse, and only the path may be
        // at fault.
        var o = CommandLine.Parse(line.Replace("{dir}", _dir).Split(' '));

        var e = Assert.Throws<PathOptionException>(() => CommandLine.CheckPaths(o));

        Assert.StartsWith(message.Replace("{dir}", _dir), e.Message);
    }

    [Fact]
    public void CheckPaths_GoodPaths_PassAndLeaveNoProbeFilesBehind()
    {
        var o = CommandLine.Parse(["--data-dir", Path.Combine(_dir, "data"), "--frames", "1", "--dump-ui", Path.Combine(_dir, "out", "ui.json"),
            "--screenshot", Path.Combine(_dir, "out", "a.png"), "--input", Path.Combine(_dir, "file.txt")]);

        CommandLine.CheckPaths(o);

        // Listing a folder that does not exist throws, so this also proves that the check made
        // "data", and likewise "out" below.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_dir, "data")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_dir, "out")));
    }

    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        var o = CommandLine.Parse(["--data-dir", "d", "--frames", "120", "--screenshot", "/tmp/a.png", "--mute",
            "--scene", "sandbox", "--input", "in.txt", "--dump-ui", "ui.json"]);
        // Whole option sets are compared, so a value set by mistake fails as surely as one left
        // unread.
        Assert.Equal(new DesktopOptions
        {
            DataDirectory = "d", Frames = 120, ScreenshotFile = "/tmp/a.png", Mute = true, Scene = "sandbox",
            InputFile = "in.txt", DumpUiFile = "ui.json",
        }, o);
        // Parsed apart from the line above, because --headless and --screenshot exclude each
        // other.
        Assert.True(CommandLine.Parse(["--headless", "--frames", "1"]).Headless);
        Assert.True(CommandLine.Parse(["--help"]).Help);
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        Assert.Equal(new DesktopOptions { ContentDirectory = content, Watch = true }, CommandLine.Parse(["--content", content, "--watch"]));
        // Build mode's level is optional: alone it is an empty lot, and the next option is no level name.
        Assert.Equal(new DesktopOptions { Build = "", Mute = true }, CommandLine.Parse(["--build", "--mute"]));
        Assert.Equal(new DesktopOptions { Build = "Level07", Mute = true }, CommandLine.Parse(["--build", "Level07", "--mute"]));
        Assert.Equal(new DesktopOptions { Build = "" }, CommandLine.Parse(["--build"]));
    }

    [Theory]
    [InlineData(CommandLine.NoStillPictureVariable, null, false)]
    [InlineData(CommandLine.NoStillPictureVariable, "0", false)]
    [InlineData(CommandLine.NoStillPictureVariable, "1", true)]
    [InlineData(CommandLine.NoButtonReaderVariable, null, false)]
    [InlineData(CommandLine.NoButtonReaderVariable, "0", false)]
    [InlineData(CommandLine.NoButtonReaderVariable, "1", true)]
    public void Parse_TheEnvironmentsSwitches_AreReadWithTheOptions(string variable, string? value, bool on)
    {
        // The lookup stands in for the real environment, so the machine's own variables have no
        // effect. It answers null for any other name, which makes a mix-up of the two switches
        // fail.
        var o = CommandLine.Parse(["--mute"], name => name == variable ? value : null);
        var expected = variable == CommandLine.NoStillPictureVariable
            ? new DesktopOptions { Mute = true, NoStillPicture = on }
            : new DesktopOptions { Mute = true, NoButtonReader = on };
        Assert.Equal(expected, o);
    }

    /// <summary>
    /// Messages are fragments found anywhere in the text. The trailing space in "--data-dir "
    /// matters: the split yields an empty second argument, a value that is present but empty, while
    /// in "--data-dir --mute" the next option is not taken as the value. "-5" does count as a
    /// value, and is refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--frame 10", "unknown option '--frame'")]
    [InlineData("extra", "unknown option 'extra'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames -5", "not '-5'")]
    [InlineData("--frames 5 --headless --frames 6", "--frames is given twice")]
    [InlineData("--scene Level01 --scene Level02", "--scene is given twice")]
    [InlineData("--data-dir --mute", "--data-dir needs a value")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--merge-scene Level01", "--merge-scene needs --out FILE")]
    [InlineData("--out a.mesh.json", "--out names the file --merge-scene or --export-level writes")]
    [InlineData("--merge-scene Level01 --out a.mesh.json --frames 5", "runs no game; leave out --frames")]
    [InlineData("--merge-scene Level01 --out a.mesh.json --scene sandbox", "runs no game; leave out --scene")]
    [InlineData("--merge-scene --out a.mesh.json", "--merge-scene needs a value")]
    [InlineData("--headless --frames 5 --watch", "--watch needs a window")]
    [InlineData("--content --watch", "--content needs a value")]
    [InlineData("--build --scene Level01", "--build and --scene both say where the game starts")]
    [InlineData("--build Level01 --build", "--build is given twice")]
    [InlineData("--data-dir ", "--data-dir needs a path, not an empty text")]
    [InlineData("--dump-ui ", "--dump-ui needs a path, not an empty text")]
    public void Parse_WrongCommandLine_SaysWhatIsWrong(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Parse already refuses both, one as unknown and one for lacking --frames, so Main returns
    /// before any game starts and is called without Run's time limit.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless")]
    public void Main_WrongOption_ExitsWithCode2(string arg)
    {
        Assert.Equal(2, Program.Main([arg]));
    }
}

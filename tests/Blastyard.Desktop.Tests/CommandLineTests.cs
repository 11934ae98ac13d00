/*
 * Checks how arguments become a DesktopOptions, and that a wrong command line is refused with a
 * message naming the fault. Parse reports a fault by throwing CommandLineException, while
 * Program.Main has to turn the same fault into exit code 2.
 */
namespace Blastyard.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        var o = CommandLine.Parse(["--data-dir", "d", "--frames", "120", "--screenshot", "/tmp/a.png", "--mute",
            "--scene", "sandbox", "--input", "in.txt", "--dump-ui", "ui.json"]);
        // The whole object is compared, so an option not given above must also keep its default.
        Assert.Equal(new DesktopOptions
        {
            DataDirectory = "d", Frames = 120, ScreenshotFile = "/tmp/a.png", Mute = true, Scene = "sandbox",
            InputFile = "in.txt", DumpUiFile = "ui.json",
        }, o);
        // Headless is parsed separately because it cannot be combined with the --screenshot used
        // above.
        Assert.True(CommandLine.Parse(["--headless", "--frames", "1"]).Headless);
        Assert.True(CommandLine.Parse(["--help"]).Help);
    }

    /// <summary>
    /// A following option is not taken as a value, so "--data-dir --mute" lacks one, yet "--frames
    /// -5" does read "-5" and rejects it as a number.
    /// </summary>
    [Theory]
    [InlineData("--frame 10", "unknown option '--frame'")]
    [InlineData("extra", "unknown option 'extra'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames -5", "not '-5'")]
    [InlineData("--data-dir --mute", "--data-dir needs a value")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--merge-scene Level01", "--merge-scene needs --out FILE")]
    [InlineData("--out a.mesh.json", "--out names the file --merge-scene writes")]
    [InlineData("--merge-scene Level01 --out a.mesh.json --frames 5", "runs no game; leave out --frames")]
    [InlineData("--merge-scene Level01 --out a.mesh.json --scene sandbox", "runs no game; leave out --scene")]
    [InlineData("--merge-scene --out a.mesh.json", "--merge-scene needs a value")]
    public void Parse_WrongCommandLine_SaysWhatIsWrong(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless")]
    public void Main_WrongOption_ExitsWithCode2(string arg)
    {
        // Main is called in this process, so an exception escaping it would fail the test before
        // any code is compared.
        Assert.Equal(2, Program.Main([arg]));
    }
}

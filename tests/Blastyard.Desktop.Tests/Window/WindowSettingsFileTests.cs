/*
 * Checks how the window settings are written to and read from a data folder, and which keys toggle
 * full screen. The file tests save through WindowSettingsFile or plant a file by hand, then
 * compare the pair Load returns: the settings, or null, and a warning, or null. A file that is
 * refused must also leave its place and stay in the folder under another name. The key test
 * touches no file and drives an InputState directly.
 */
using Blastyard.Desktop.Window;
using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Tests.Window;

public class WindowSettingsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-window-settings-{Guid.NewGuid():N}");

    /// <summary>
    /// xUnit builds a new instance for each case, so each one starts with an empty folder of its
    /// own.
    /// </summary>
    public WindowSettingsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1280, 720, 100, 50, true)]
    [InlineData(540, 960, null, null, false)]
    [InlineData(800, 600, -1500, 20, false)] // a monitor left of the main one
    public void SaveThenLoad_AnyWindow_ComesBackTheSame(int w, int h, int? x, int? y, bool fullScreen)
    {
        var settings = new WindowSettings(w, h, x, y, fullScreen);
        WindowSettingsFile.Save(_dir, settings, new Engine.Core.DebugLog { EchoToConsole = false });

        var (loaded, warning) = WindowSettingsFile.Load(_dir);

        Assert.Null(warning);
        Assert.Equal(settings, loaded);
        // The settings file is alone in the folder, so saving leaves no temporary file behind.
        Assert.Equal([WindowSettingsFile.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void SaveTwice_LoadsTheSecond()
    {
        var log = new Engine.Core.DebugLog { EchoToConsole = false };
        WindowSettingsFile.Save(_dir, new WindowSettings(540, 960, 10, 20), log);
        var second = new WindowSettings(1024, 700, 300, 90, FullScreen: true);
        WindowSettingsFile.Save(_dir, second, log);

        Assert.Equal((second, null), WindowSettingsFile.Load(_dir));
        // Replacing an existing file is an ordinary save and logs nothing.
        Assert.Empty(log.Entries);
        Assert.Equal([WindowSettingsFile.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Load_NoFile_GivesNothingAndNoWarning()
    {
        Assert.Equal((null, null), WindowSettingsFile.Load(_dir));
    }

    /// <summary>
    /// The second value is only a fragment of the warning. The cases run from text that is no JSON
    /// object to single values: 1280.5 is not whole, 90000 is above 16384, and an x without a y is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("{ \"width\": 1280, ", "it is not valid JSON at line 1")]
    [InlineData("[1280, 720]", "expected an object")]
    [InlineData("{ \"height\": 720 }", "'width' is missing")]
    [InlineData("{ \"width\": \"wide\", \"height\": 720 }", "'width' holds \"wide\", expected a whole number from 200 to 16384")]
    [InlineData("{ \"width\": 1280.5, \"height\": 720 }", "'width' holds 1280.5")]
    [InlineData("{ \"width\": 1280, \"height\": 90000 }", "'height' holds 90000")]
    [InlineData("{ \"width\": 1280, \"height\": 720, \"x\": 10 }", "'x' and 'y' go together")]
    [InlineData("{ \"width\": 1280, \"height\": 720, \"fullScreen\": \"yes\" }", "'fullScreen' holds \"yes\", expected true or false")]
    public void Load_DamagedFile_WarnsWhatIsWrongUsesTheDefaultAndKeepsTheFile(string text, string problem)
    {
        var path = WindowSettingsFile.PathIn(_dir);
        File.WriteAllText(path, text);

        var (loaded, warning) = WindowSettingsFile.Load(_dir);

        Assert.Null(loaded);
        Assert.NotNull(warning);
        Assert.Contains(path, warning);
        Assert.Contains(problem, warning);
        Assert.Contains("default window", warning);
        // The damaged file is set aside, not lost, so the next save cannot overwrite it.
        Assert.False(File.Exists(path));
        // Exactly one file is left, under a new name but with its text unchanged, and the warning
        // tells the player where it is.
        var kept = Assert.Single(Directory.GetFiles(_dir));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(kept, warning);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Load_AFileAtTheSizeLimit_IsRead_OneByteOverIsSetAside(int over, bool read)
    {
        // These 32 characters are one byte each, so 65504 spaces bring the file to exactly 65536
        // bytes, and one more makes 65537. Trailing spaces are valid JSON, which leaves the size
        // as the only reason to refuse it.
        const string settings = "{ \"width\": 1280, \"height\": 720 }";
        Assert.Equal(64 * 1024, WindowSettingsFile.MaxFileBytes);
        File.WriteAllText(WindowSettingsFile.PathIn(_dir), settings + new string(' ', (int)WindowSettingsFile.MaxFileBytes - settings.Length + over));

        var (loaded, warning) = WindowSettingsFile.Load(_dir);

        Assert.Equal(read, loaded != null);
        if (!read) Assert.Contains("larger than 64 KiB", warning);
    }

    /// <summary>
    /// A null link target stands for the pipe case, where the test makes a named pipe in place of
    /// the settings file.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "it is a device, not a regular file")]
    [InlineData(null, "it is a pipe, not a regular file")]
    public async Task Load_FileThatIsNoRegularFile_IsSetAsideUnread(string? linkTo, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = WindowSettingsFile.PathIn(_dir);
        if (linkTo != null) File.CreateSymbolicLink(path, linkTo);
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }

        // Reading /dev/zero never ends and opening a pipe without a writer blocks, so a Load that
        // tried either would hang. Running it on another thread with a limit turns that into a
        // TimeoutException after 30 seconds.
        var (loaded, warning) = await Task.Run(() => WindowSettingsFile.Load(_dir)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Null(loaded);
        Assert.Contains(problem, warning);
        Assert.Contains("default window", warning);
        Assert.False(File.Exists(path));
        // The link or pipe itself is still in the folder under another name; it was moved, not
        // deleted.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void Load_HandEditedFileWithCommentsAndUnknownKeys_IsRead()
    {
        // Three liberties at once: a comment, an unknown key and a trailing comma. Without x and y
        // the place stays unset, and there is no warning.
        File.WriteAllText(WindowSettingsFile.PathIn(_dir), "{ // my setup\n \"width\": 1024, \"height\": 768, \"theme\": \"dark\", }");
        Assert.Equal((new WindowSettings(1024, 768), null), WindowSettingsFile.Load(_dir));
    }

    /// <summary>
    /// Enter counts only with an Alt key held, on either side; Control does not do, nor does Alt
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.F11 }, new Key[0], true)]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftAlt }, true)]
    [InlineData(new[] { Key.Enter }, new[] { Key.RightAlt }, true)]
    [InlineData(new[] { Key.Enter }, new Key[0], false)]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftControl }, false)]
    [InlineData(new[] { Key.LeftAlt }, new Key[0], false)]
    public void TogglesFullScreen_F11OrAltEnter(Key[] pressed, Key[] held, bool toggles)
    {
        var input = new InputState();
        foreach (var k in held) input.PressKey(k);
        // Keys pressed before this call stand for ones held since an earlier frame, those after it
        // for new presses in the current frame. Alt must therefore work while merely held.
        input.BeginFrame();
        foreach (var k in pressed) input.PressKey(k);
        Assert.Equal(toggles, WindowKeys.TogglesFullScreen(input));
    }
}

/*
 * Starts the game as its own process on a virtual display, sends it mouse and key events with
 * xdotool, and judges it from outside by the files in its data folder. Each test follows the same
 * path: start display and game, wait for the main menu, click, poll or wait, then terminate the
 * game and check its exit code. A started level shows in analytics.jsonl, the sound switch in
 * preferences.json, and placed bombs in the UI dump. Where no virtual display can be had, a test
 * returns early and passes.
 */
using System.Text.Json;
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests.Input;

/// <summary>
/// The real window on a virtual display, clicked from outside as a touchpad taps: press and release sent at once,
/// so both fall between two frames. Each click must still do what it is for.
/// </summary>
public class WindowClickTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-clicks-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made is
        // passed over like one that cannot be deleted yet.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task TapClicks_OnStartAndOnTheBuilding_StartTheLevelAndPlaceABomb()
    {
        using var display = await VirtualDisplay.StartAsync(_dir);
        if (display == null) return;
        var data = Path.Combine(_dir, "data");
        var ui = Path.Combine(_dir, "ui.json");
        // The frame count is far beyond what a test lasts, so the game runs until it is
        // terminated.
        var game = display.StartGame("--mute", "--data-dir", data, "--frames", "1000000", "--dump-ui", ui);
        var window = await display.GameWindowAsync();
        await display.XdotoolAsync("mousemove", "--window", window, "270", "480");
        await GameWindowSight.WaitForMainMenuAsync(display, data);

        await display.XdotoolAsync("mousemove", "--window", window, "270", "762", "click", "1");
        // The analytics file may not exist yet, so that is checked before it is read.
        await WaitForAsync(() => File.Exists(Path.Combine(data, "analytics.jsonl")) &&
                                 File.ReadAllText(Path.Combine(data, "analytics.jsonl")).Contains("\"Level1 Started\""),
            "a tap on START did not start the level");
        // The game screen's way in, then a tap on the cottage's front wall.
        await Task.Delay(1500);
        await display.XdotoolAsync("mousemove", "--window", window, "300", "530", "click", "1");
        await Task.Delay(1500);

        // The dump is read only once the game has ended, so that it shows the state after the last
        // tap.
        var (code, output) = await VirtualDisplay.TerminateAsync(game);
        Assert.True(code == 0, $"exit {code}\n{output}");
        using var dump = JsonDocument.Parse(File.ReadAllText(ui));
        var gameplay = dump.RootElement.GetProperty("gameplay");
        Assert.Equal(1, gameplay.GetProperty("placed").GetArrayLength());
        // The expected stock comes from the level file, so the test still holds when the level's
        // stock is changed.
        Assert.Equal(LevelRunTests.StockOf("Level01")[0] - 1, gameplay.GetProperty("stock")[0].GetInt32());
    }

    [Fact]
    public async Task AReleaseOutsideTheWindow_IsNotLost_TheNextClickOnStartStartsTheLevel()
    {
        using var display = await VirtualDisplay.StartAsync(_dir);
        if (display == null) return;
        var data = Path.Combine(_dir, "data");
        var game = display.StartGame("--mute", "--data-dir", data, "--frames", "1000000");
        var window = await display.GameWindowAsync();
        await display.XdotoolAsync("mousemove", "--window", window, "270", "480");
        await GameWindowSight.WaitForMainMenuAsync(display, data);

        // Pressed on START, let go beside the window: no click, and the button is up again.
        await display.XdotoolAsync("mousemove", "--window", window, "270", "762", "mousedown", "1");
        // The pauses put press, move and release into different frames: 300 ms is about 18 frames
        // at 60 a second.
        await Task.Delay(300);
        await display.XdotoolAsync("mousemove", "--window", window, "900", "762");
        await Task.Delay(300);
        await display.XdotoolAsync("mouseup", "1");
        // Gives a wrongly started level time to reach the analytics file; checked at once, the
        // assertion below could pass too early.
        await Task.Delay(500);
        Assert.False(Started(data), "a press on START let go outside the window started the level");

        await display.XdotoolAsync("mousemove", "--window", window, "270", "762", "click", "1");
        await WaitForAsync(() => Started(data), "after a release outside the window, a click on START did not start the level");
        var (code, output) = await VirtualDisplay.TerminateAsync(game);
        Assert.True(code == 0, $"exit {code}\n{output}");
    }

    /// <summary>
    /// False while the game has not yet written the file, so it can be polled from the start.
    /// </summary>
    private static bool Started(string data) =>
        File.Exists(Path.Combine(data, "analytics.jsonl")) && File.ReadAllText(Path.Combine(data, "analytics.jsonl")).Contains("\"Level1 Started\"");

    [Fact]
    public async Task DoubleTap_WithinOneFrame_IsTwoClicks()
    {
        using var display = await VirtualDisplay.StartAsync(_dir);
        if (display == null) return;
        var data = Path.Combine(_dir, "data");
        var preferences = Path.Combine(data, "preferences.json");
        var game = display.StartGame("--mute", "--data-dir", data, "--frames", "1000000");
        var window = await display.GameWindowAsync();
        await display.XdotoolAsync("mousemove", "--window", window, "270", "480");
        await GameWindowSight.WaitForMainMenuAsync(display, data);
        await display.XdotoolAsync("key", "Escape");
        await Task.Delay(1500);

        // One tap on the sound switch turns it off: taps reach the settings.
        await display.XdotoolAsync("mousemove", "--window", window, "397", "422", "click", "1");
        // SoundSetting gives null until the file can be read, and null == 0 is false, so the
        // polling goes on.
        await WaitForAsync(() => SoundSetting(preferences) == 0, "a tap on the sound switch did not turn it off");
        // Two taps take the setting from 0 to 1 and back to 0, the same value as no tap at all.
        // The write time tells these apart: it must grow, while a final 1 would mean that just one
        // tap counted. The pause after it keeps the next write clearly later.
        var written = File.GetLastWriteTimeUtc(preferences);
        await Task.Delay(300);

        // Two taps a millisecond apart, so both come between the same two frames: on and off again.
        await display.XdotoolAsync("click", "--repeat", "2", "--delay", "1", "1");
        await Task.Delay(1500);
        var (code, output) = await VirtualDisplay.TerminateAsync(game);

        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.True(File.GetLastWriteTimeUtc(preferences) > written, "the double tap did not reach the switch at all");
        Assert.True(SoundSetting(preferences) == 0, "only one of the two taps reached the switch");
    }

    [Fact]
    public async Task InstantClick_WithTheButtonReaderSwitchedOff_IsLostWhereAHeldClickIsNot()
    {
        // What the reader is for: the window library keeps one state per button and reads it once a frame, so a
        // press and release sent together never reach START; a click held past a frame does.
        using var display = await VirtualDisplay.StartAsync(_dir);
        if (display == null) return;
        var data = Path.Combine(_dir, "data");
        var analytics = Path.Combine(data, "analytics.jsonl");
        bool Started() => File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"Level1 Started\"");
        // The variable is set for the game's process alone, so other tests keep the button reader.
        var game = display.StartGame(new Dictionary<string, string> { [CommandLine.NoButtonReaderVariable] = "1" },
            "--mute", "--data-dir", data, "--frames", "1000000");
        var window = await display.GameWindowAsync();
        await display.XdotoolAsync("mousemove", "--window", window, "270", "480");
        await GameWindowSight.WaitForMainMenuAsync(display, data);

        // Press and release go out in one xdotool call with nothing between them.
        await display.XdotoolAsync("mousemove", "--window", window, "270", "762", "mousedown", "1", "mouseup", "1");
        await Task.Delay(1500);
        Assert.False(Started(), "an instant click on START reached the game without the button reader");
        // Held for 0.2 s, about 12 frames at 60 a second, so a state read once a frame sees the
        // button down.
        await display.XdotoolAsync("mousedown", "1", "sleep", "0.2", "mouseup", "1");
        await WaitForAsync(Started, "a held click on START did not start the level");

        var (code, output) = await VirtualDisplay.TerminateAsync(game);
        Assert.True(code == 0, $"exit {code}\n{output}");
        // Proves from the log that the reader was really off, so the lost click above has the
        // cause the test is about.
        Assert.Contains("Mouse buttons: the window library's state (switched off by BLASTYARD_NO_BUTTON_READER=1)",
            File.ReadAllText(Path.Combine(data, "blastyard.log")));
    }

    /// <summary>
    /// Null when the file is missing, caught half written, or without the setting. A caller that
    /// polls can thus simply try again.
    /// </summary>
    private static int? SoundSetting(string preferences)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(preferences));
            return doc.RootElement.TryGetProperty("IsSoundFxActive", out var v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Polls every 100 ms and fails with the given text once 30 seconds of waiting have added up.
    /// The condition is tested before the limit, so it gets a last try after the final delay.
    /// </summary>
    private static async Task WaitForAsync(Func<bool> done, string failure)
    {
        for (var waited = 0; !done(); waited += 100)
        {
            Assert.True(waited < 30_000, failure);
            await Task.Delay(100);
        }
    }
}

using System.Diagnostics;
using Blastyard.Desktop.Tests.Support;

namespace Blastyard.Desktop.Tests;

/// <summary>
/// Runs the real game in a window on a virtual display and reads back its screenshot, so a frame that lost its
/// 3D pass or its menus shows up here. Needs xvfb-run (CI installs it); without it there is nothing to look at.
/// </summary>
public class WindowRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>Runs the real game in a virtual window; null when there is no virtual display to run it on.</summary>
    private Task<PngPixels?> RunWindowed(params string[] args) => RunWindowed(new Dictionary<string, string>(), args);

    private async Task<PngPixels?> RunWindowed(Dictionary<string, string> environment, params string[] args)
    {
        var xvfb = XvfbRun();
        if (xvfb == null || !OperatingSystem.IsLinux()) return null;
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, $"shot-{Guid.NewGuid():N}.png");
        var game = Path.Combine(AppContext.BaseDirectory, "Blastyard.dll");
        var start = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-a", "-n", XvfbServerNumbers.NextStart(), "dotnet", game, "--mute", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        UprightWindow.SeedFor(start.ArgumentList);
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await run.WaitForExitAsync(limit.Token);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{await output}\n{await errors}");
        return PngPixels.Read(shot);
    }

    [Fact]
    public async Task Window_StartUp_DrawsTheLitLevelUnderTheMainMenu()
    {
        // Late enough that the level has arrived behind the splash on a busy machine too.
        var png = await RunWindowed("--frames", "120");
        if (png == null) return;
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The menu is drawn: "Level 1" in white letters across the top, over a sky that is never that white.
        var white = Enumerable.Range(0, 200).Select(i => png[170 + i, 185]).Count(p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(white > 15, $"only {white} white pixels across the level title");
        // The START button (left of its play mark) is the menu's deep green, not the grass behind it.
        var (r, g, b) = png[112, 762];
        Assert.True(r < 110 && g > 150 && b < 130, $"START button pixel is ({r}, {g}, {b})");
        // The house stands in the middle of the view (the camera aims at its centre), in its wall colour: warm, not sky or grass.
        var middle = (from y in Enumerable.Range(0, 20) from x in Enumerable.Range(0, 20) select png[60 + x * 21, 380 + y * 10]).ToList();
        var wall = middle.Count(p => p.R > p.G && p.R > p.B);
        Assert.True(wall > middle.Count / 4, $"only {wall} of {middle.Count} pixels in the middle of the view are wall-coloured");
    }

    [Fact]
    public async Task Window_StillPicture_ShowsWhatDrawingEverythingShows()
    {
        // Level 15 has no sun shadows, so its scenery and its unblown tower come from the still picture once they
        // have stood for half a second. A bomb placed on the tower a few frames before the picture is taken is drawn
        // live in front of it, where the picture's depths must let it show.
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "bomb.txt");
        File.WriteAllText(script, "150 move 270 762\n150 down 270 762\n151 up 270 762\n260 move 262 520\n260 down 262 520\n261 up 262 520\n");
        string[] args = ["--scene", "Level15", "--frames", "272", "--input", script];
        var kept = await RunWindowed(args);
        if (kept == null) return;
        var whole = (await RunWindowed(new Dictionary<string, string> { ["BLASTYARD_NO_STILL_PICTURE"] = "1" }, args))!;
        // The bomb is there: dark, where the tower's face is a lit blue.
        var dark = (from y in Enumerable.Range(470, 30) from x in Enumerable.Range(245, 30) select kept[x, y]).Count(p => p.R + p.G + p.B < 90);
        Assert.True(dark > 10, $"only {dark} dark pixels where the bomb was placed");

        var differ = 0;
        for (var y = 0; y < kept.Height; y++)
            for (var x = 0; x < kept.Width; x++)
            {
                var (r1, g1, b1) = kept[x, y];
                var (r2, g2, b2) = whole[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 6) differ++;
            }
        // The menu's button may be caught a frame apart in its pulse; the scene itself must match.
        Assert.True(differ < kept.Width * kept.Height / 200, $"{differ} pixels differ between the kept picture and the whole drawing");
    }

    // What stands still comes from the picture only where nothing can change it: not while the sun casts shadows
    // (level 1, a small building), where what moves darkens what stands.
    [Theory]
    [InlineData("Level01", false)]
    [InlineData("Level15", true)]
    public async Task Window_StillPicture_IsUsedOnlyWhereTheSunCastsNoShadows(string level, bool used)
    {
        if (!GameWindowRun.Available) return;
        var ui = Path.Combine(_dir, "ui.json");
        await GameWindowRun.RunAsync("--mute", "--data-dir", Path.Combine(_dir, "data"), "--scene", level, "--frames", "240", "--dump-ui", ui);

        using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(ui));
        var drawn = dump.RootElement.GetProperty("drawn");
        Assert.True(drawn.GetProperty("pieces").GetInt32() > 0);
        Assert.Equal(used, drawn.GetProperty("fromStillPicture").GetInt32() > 0);
    }

    [Fact]
    public async Task Window_StartReleaseFrame_ShowsOnlyTheGameScreen()
    {
        // The frame the START press comes up in pops the main menu; it must not be drawn under the game screen.
        var script = Path.Combine(_dir, "start.txt");
        Directory.CreateDirectory(_dir);
        // Pressed once the level has arrived behind the splash, even on a busy machine.
        File.WriteAllText(script, "150 move 270 762\n150 down 270 762\n151 up 270 762\n");
        var png = await RunWindowed("--frames", "151", "--input", script);
        if (png == null) return;

        // Where START was, the grass shows: lighter and yellower than the button's deep green.
        var (r, g, b) = png[112, 762];
        Assert.False(r < 110 && g > 150 && b < 130, $"START button still drawn: pixel ({r}, {g}, {b})");
        // The main menu's big title below the top bar is gone; only the game screen's small title is left.
        var white = Enumerable.Range(0, 200).Select(i => png[170 + i, 185]).Count(p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(white < 5, $"{white} white pixels where the main menu's title was");
    }

    /// <summary>Runs the game as its own process with <paramref name="display"/> as DISPLAY (null: none at all).</summary>
    private async Task<(int Code, string Errors)> RunWithDisplay(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blastyard.dll"));
        foreach (var a in (string[])["--mute", "--data-dir", Path.Combine(_dir, "data"), .. args]) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await run.WaitForExitAsync(limit.Token);
        await output;
        return (run.ExitCode, await errors);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "cannot connect to the display ':4711'")]
    public async Task Window_WithNoDisplay_SaysSoInOneLine_AndExitsWithFive(string? display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, errors) = await RunWithDisplay(display, "--frames", "5");

        Assert.True(code == 5, $"exit {code}: {errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Equal($"Blastyard: no display to open a window on: {reason} (--headless runs without one)", lines[0]);
    }

    [Fact]
    public void DisplayCheck_ADisplayThatTakesTheConnectionAndNeverAnswers_IsGivenUpOn()
    {
        if (!OperatingSystem.IsLinux()) return;
        // An X server on TCP port 6000 + N that accepts and then says nothing.
        System.Net.Sockets.TcpListener? silent = null;
        var number = 0;
        for (var n = 150; n < 400 && silent == null; n++)
        {
            try
            {
                silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 6000 + n);
                silent.Start();
                number = n;
            }
            catch (System.Net.Sockets.SocketException)
            {
                silent = null;
            }
        }
        Assert.NotNull(silent);
        using var listener = new DisposableListener(silent);
        var clock = Stopwatch.StartNew();

        var problem = Blastyard.Desktop.Window.DisplayCheck.Begin($"127.0.0.1:{number}", TimeSpan.FromSeconds(1)).Problem();

        Assert.Equal($"the display '127.0.0.1:{number}' does not answer (waited 1 s)", problem);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
    }

    private sealed class DisposableListener(System.Net.Sockets.TcpListener listener) : IDisposable
    {
        public void Dispose() => listener.Stop();
    }

    [Fact]
    public async Task Window_WithoutOpenGl33_SaysSoInOneLine_AndExitsWithFive()
    {
        using var display = await VirtualDisplay.StartAsync(Path.Combine(_dir, "x"));
        if (display == null) return;
        // The software driver offering less than the window library asks for, as an old graphics card would.
        var game = display.StartGame(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.2" },
            "--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "5");
        var output = game.StandardOutput.ReadToEndAsync();
        var errorsRead = game.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(limit.Token);
        await output;
        var (code, errors) = (game.ExitCode, await errorsRead);

        Assert.True(code == 5, $"exit {code}: {errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Blastyard: no display to open a window on: OpenGL 3.3 is not available", line);
    }

    [Fact]
    public async Task Window_WhoseDisplayGoesAway_KeepsItsPlace_AndEndsWithItsOwnCode()
    {
        using var display = await VirtualDisplay.StartAsync(Path.Combine(_dir, "x"));
        if (display == null) return;
        var data = Path.Combine(_dir, "data");
        var game = display.StartGame("--mute", "--data-dir", data);
        var output = game.StandardOutput.ReadToEndAsync();
        var errorsRead = game.StandardError.ReadToEndAsync();
        await display.GameWindowAsync();
        // Some frames in, so the window's place has been taken.
        await Task.Delay(1500);

        display.StopServer();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(limit.Token);
        await output;
        var (code, errors) = (game.ExitCode, await errorsRead);

        Assert.True(code == 6, $"exit {code}: {errors}");
        Assert.Contains("Blastyard: the display went away while the game ran", errors);
        Assert.True(File.Exists(Path.Combine(data, "window.json")), "no window.json");
        Assert.False(Directory.Exists(Path.Combine(data, "Sounds")), "a muted run kept a sound cache");
    }

    [Fact]
    public async Task Window_ScreenshotOntoAFullDisk_SaysSoInOneLine_AndExitsWithFour()
    {
        using var display = await VirtualDisplay.StartAsync(Path.Combine(_dir, "x"));
        if (display == null) return;
        // Every write to it fails as on a full disk.
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "full.png");
        File.CreateSymbolicLink(shot, "/dev/full");
        var game = display.StartGame("--mute", "--data-dir", Path.Combine(_dir, "data"), "--frames", "5", "--screenshot", shot);
        var output = game.StandardOutput.ReadToEndAsync();
        var errorsRead = game.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(limit.Token);
        await output;
        var (code, errors) = (game.ExitCode, await errorsRead);

        Assert.True(code == 4, $"exit {code}: {errors}");
        Assert.Single(errors.Split('\n'), l => l.StartsWith("Blastyard: --screenshot:", StringComparison.Ordinal));
        Assert.Contains($"'{shot}' could not be written", errors);
    }
}

using System.Diagnostics;

namespace Blastyard.Desktop.Tests.Support;

/// <summary>
/// A virtual X display that stays up for one test, so the test can run the game in it and drive the window from
/// outside with xdotool (clicks, moves, resizes) while it runs. Null where there is no xvfb-run or xdotool.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string _display;
    private readonly string _authority;
    private readonly List<Process> _games = new();

    private VirtualDisplay(Process server, string display, string authority)
    {
        _server = server;
        _display = display;
        _authority = authority;
    }

    public static bool Available => OperatingSystem.IsLinux() && Find("xvfb-run") != null && Find("xdotool") != null;

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>Starts a display of the usual test size; null when this machine cannot.</summary>
    public static async Task<VirtualDisplay?> StartAsync(string workDirectory)
    {
        if (!Available) return null;
        Directory.CreateDirectory(workDirectory);
        var info = Path.Combine(workDirectory, "display.txt");
        var start = new ProcessStartInfo(Find("xvfb-run")!)
        {
            ArgumentList =
            {
                "-a", "-n", XvfbServerNumbers.NextStart(), "-s", $"-screen 0 {GameWindowRun.ScreenWidth}x{GameWindowRun.ScreenHeight}x24", "sh", "-c",
                $"printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > '{info}.part' && mv '{info}.part' '{info}' && exec sleep 600",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(start)!;
        for (var waited = 0; !File.Exists(info); waited += 50)
        {
            if (server.HasExited || waited > 30_000)
            {
                if (!server.HasExited) server.Kill(entireProcessTree: true);
                Assert.Fail($"the virtual display did not start: {await server.StandardError.ReadToEndAsync()}");
            }
            await Task.Delay(50);
        }
        var lines = await File.ReadAllLinesAsync(info);
        return new VirtualDisplay(server, lines[0], lines[1]);
    }

    private ProcessStartInfo On(string program)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _display;
        start.Environment["XAUTHORITY"] = _authority;
        return start;
    }

    /// <summary>Starts the game in a window on this display (540×960 unless the data folder saves another window).</summary>
    public Process StartGame(params string[] args) => StartGame(new Dictionary<string, string>(), args);

    /// <summary>Starts the game in a window on this display, with these variables added to its environment.</summary>
    public Process StartGame(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        UprightWindow.SeedFor(args);
        return StartGameAsFirstRun(environment, args);
    }

    /// <summary>Starts the game in a window on this display, its data folder left as it is (no window saved: the first window).</summary>
    public Process StartGameAsFirstRun(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = On("dotnet");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blastyard.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var game = Process.Start(start)!;
        _games.Add(game);
        return game;
    }

    /// <summary>Runs xdotool with the arguments and returns what it printed; a failure fails the test.</summary>
    public async Task<string> XdotoolAsync(params string[] args)
    {
        var start = On("xdotool");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await run.WaitForExitAsync(limit.Token);
        Assert.True(run.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {run.ExitCode}\n{await errors}");
        return await output;
    }

    /// <summary>Waits for the game's window to be mapped and returns its id.</summary>
    public async Task<string> GameWindowAsync() =>
        (await XdotoolAsync("search", "--sync", "--onlyvisible", "--name", "^Blastyard$")).Split('\n')[0].Trim();

    /// <summary>Asks the game to end as a session logout would (SIGTERM) and waits for it; returns its exit code and output.</summary>
    public static async Task<(int Code, string Output)> TerminateAsync(Process game)
    {
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.HasExited) Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(limit.Token);
        return (game.ExitCode, await output + "\n" + await errors);
    }

    /// <summary>Ends the X server under the running games, as a crash or the end of a session would.</summary>
    public void StopServer()
    {
        if (!_server.HasExited) _server.Kill(entireProcessTree: true);
        _server.WaitForExit();
    }

    public void Dispose()
    {
        foreach (var g in _games)
        {
            if (!g.HasExited) g.Kill(entireProcessTree: true);
            g.Dispose();
        }
        if (!_server.HasExited) _server.Kill(entireProcessTree: true);
        _server.Dispose();
    }
}

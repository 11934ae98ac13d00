using System.Diagnostics;

namespace Blastyard.Desktop.Tests.Support;

/// <summary>Runs the real game in a window on a virtual display (xvfb-run); tests skip themselves where there is none.</summary>
internal static class GameWindowRun
{
    /// <summary>xvfb-run's virtual screen unless a test asks for another.</summary>
    public const int ScreenWidth = 1280, ScreenHeight = 1024;

    public static bool Available => OperatingSystem.IsLinux() && XvfbRun() != null;

    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>Runs the game with the arguments; fails the test with its output when it does not exit with 0.</summary>
    public static Task<string> RunAsync(params string[] args) => RunAsync(TimeSpan.FromMinutes(2), args);

    /// <summary>As <see cref="RunAsync(string[])"/>, for a run that may take up to <paramref name="limit"/>.</summary>
    public static async Task<string> RunAsync(TimeSpan limit, params string[] args)
    {
        UprightWindow.SeedFor(args);
        // A virtual display lost to another one started at the same moment (or too slow to come up on a loaded
        // machine) leaves the game without a display before its first frame: that run says nothing of the game, so
        // it is run again on another display, twice at most.
        for (var attempt = 1; ; attempt++)
        {
            var (code, all) = await RunOnceAsync(limit, args);
            if (code != 0 && attempt < 3 && all.Contains("Failed to open display", StringComparison.Ordinal)) continue;
            Assert.True(code == 0, $"exit {code}\n{all}");
            return all;
        }
    }

    private static async Task<(int ExitCode, string Output)> RunOnceAsync(TimeSpan limit, string[] args)
    {
        var start = new ProcessStartInfo(XvfbRun()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-n", XvfbServerNumbers.NextStart(), "-s", $"-screen 0 {ScreenWidth}x{ScreenHeight}x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Blastyard.dll") }.Concat(args))
            start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(limit);
        await run.WaitForExitAsync(cancel.Token);
        return (run.ExitCode, await output + "\n" + await errors);
    }
}

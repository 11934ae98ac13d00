using System.Diagnostics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Game.Build.Daily;

namespace Blastyard.Desktop.Cli;

/// <summary>
/// The building of the day from the command line: <c>--prove-daily DATE</c> proves a date's building into the data
/// folder (the game starts it in the background), and <c>--daily DATE</c> proves it first when needed, then starts
/// the game on it. Every other run gets today's date and, in a window, a proving process when today has no proof.
/// </summary>
internal static class DailyCommand
{
    public static int Prove(DesktopOptions options)
    {
        var date = options.ProveDaily!.Value;
        try
        {
            var proof = EnsureProven(DataFolder.Resolve(options.DataDirectory), date, Console.WriteLine);
            Console.WriteLine($"Blastyard: the building of {DailyStore.Text(date)} is proven: candidate {proof.Candidate}, {proof.Layouts} layouts, " +
                $"{proof.Marks} of 5 marks, {proof.Solution.Steps.Count(s => s.BombType >= 0)} bombs");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blastyard: --prove-daily: the proof could not be kept: {e.Message}");
            return ExitCodes.OutputNotWritten;
        }
    }

    /// <summary>What the game needs of the day before it starts: the date, and for <c>--daily</c> its proven building.</summary>
    public static void Prepare(DesktopOptions options, bool window)
    {
        var data = DataFolder.Resolve(options.DataDirectory);
        if (options.Daily is { } date)
        {
            EnsureProven(data, date, line => Console.WriteLine($"Blastyard: proving: {line}"));
            DailySession.PlayOnStart = date;
        }
        DailySession.Today = options.Daily ?? DateOnly.FromDateTime(DateTime.Now);
        // Headless and scripted runs (tests, screenshots) repeat exactly and start nothing beside themselves.
        if (window && options.Frames == null && options.InputFile == null) DailySession.StartProving = StartProvingProcess;
    }

    private static DailyProof EnsureProven(string data, DateOnly date, Action<string> progress)
    {
        var store = new DailyStore(data);
        if (store.Proof(date) is { } known) return known;
        var (proof, scene) = DailyProver.Prove(date, progress);
        store.Save(proof, scene);
        // The proof ran programs of its own in this process: the game starts from a program's first state again.
        StaticState.Reset(typeof(Game.GameBootstrap).Assembly);
        return proof;
    }

    // The game's own program proves in a process of its own: a proof plays many fresh programs, the running one is kept.
    private static void StartProvingProcess(DateOnly date, string data)
    {
        if (Environment.ProcessPath is not { } program) return;
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // A program started through the dotnet host names its own assembly first.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(DailyCommand).Assembly.Location);
        foreach (var a in new[] { "--prove-daily", DailyStore.Text(date), "--data-dir", data }) start.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(start);
            if (process == null) return;
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"Blastyard: the building of the day cannot be proven in the background: {e.Message}");
        }
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Blastyard.Bench;

/// <summary>
/// Runs level jobs in worker processes of this same bench, a few at a time: the game keeps class-level state, so one
/// process plays one level at a time, and several processes play several. A worker reads one job a line on its
/// input and answers each with one line <c>@@ {json}</c>; anything else it prints is passed over.
/// </summary>
internal static class LevelWorkers
{
    private const string AnswerMark = "@@ ";

    /// <summary>A folder of more levels every worker lists after the shipped ones (the check's --levels), or null.</summary>
    public static string? MoreLevelsFolder { get; set; }

    /// <summary>The worker's side: jobs from the input until it closes.</summary>
    public static int Serve()
    {
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            var job = LevelJob.Parse(line);
            LevelJobResult result;
            try
            {
                result = job.Run();
            }
            catch (Exception e)
            {
                result = new LevelJobResult { Level = job.Level, Kind = job.Kind, Index = job.Index, Result = "error", Problems = [$"{e.GetType().Name}: {e.Message}"] };
            }
            Console.Out.WriteLine(AnswerMark + JsonSerializer.Serialize(result, LevelJobResult.Json));
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Every job, spread over <paramref name="processes"/> workers, longest first (the caller orders them); results in
    /// the order of <paramref name="jobs"/>. <paramref name="progress"/> hears each answer as it comes.
    /// </summary>
    public static List<LevelJobResult> Run(IReadOnlyList<LevelJob> jobs, int processes, Action<LevelJobResult>? progress = null)
    {
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        var results = new LevelJobResult?[jobs.Count];
        var lockProgress = new object();
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(processes, jobs.Count))).Select(_ => new Thread(() =>
        {
            Process? worker = null;
            try
            {
                while (queue.TryDequeue(out var i))
                {
                    worker ??= StartWorker();
                    var job = jobs[i];
                    var answer = Ask(worker, job);
                    if (answer == null)
                    {
                        var err = worker.HasExited ? $"worker ended with {worker.ExitCode}" : "worker stopped answering";
                        answer = new LevelJobResult { Level = job.Level, Kind = job.Kind, Index = job.Index, Result = "error", Problems = [err] };
                        Stop(worker);
                        worker = null;
                    }
                    results[i] = answer;
                    if (progress != null)
                        lock (lockProgress) progress(answer);
                }
            }
            finally
            {
                if (worker != null) Stop(worker);
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return results.Select(r => r!).ToList();
    }

    private static LevelJobResult? Ask(Process worker, LevelJob job)
    {
        try
        {
            worker.StandardInput.WriteLine(job.ToString());
            worker.StandardInput.Flush();
            string? line;
            while ((line = worker.StandardOutput.ReadLine()) != null)
                if (line.StartsWith(AnswerMark, StringComparison.Ordinal))
                    return JsonSerializer.Deserialize<LevelJobResult>(line[AnswerMark.Length..], LevelJobResult.Json);
        }
        catch (IOException)
        {
        }
        return null;
    }

    private static Process StartWorker()
    {
        var info = BenchProcess.StartInfo(["levels", "--worker", .. MoreLevelsFolder == null ? [] : new[] { "--levels", MoreLevelsFolder }]);
        info.RedirectStandardInput = info.RedirectStandardOutput = true;
        return Process.Start(info) ?? throw new InvalidOperationException($"could not start a level worker from {info.FileName}");
    }

    private static void Stop(Process worker)
    {
        try
        {
            worker.StandardInput.Close();
            if (!worker.WaitForExit(10_000)) worker.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        worker.Dispose();
    }
}

using System.Globalization;
using Blastyard.Engine.Core;

namespace Blastyard.Bench;

/// <summary>
/// The simulation's solver and worker count for a benchmark run, from its command line: `--solver regular` or
/// `--solver deterministic` (otherwise the game's own choice) and `--threads N` (otherwise the simulation's own count).
/// Benchmarks that start child processes hand the same options on.
/// </summary>
internal static class SimulationChoice
{
    /// <summary>The solver asked for: true deterministic, false regular, null the game's own.</summary>
    public static bool? Deterministic { get; private set; }

    public static int? Threads { get; private set; }

    public static void Read(string[] args)
    {
        var solver = Value(args, "--solver");
        Deterministic = solver switch
        {
            null => null,
            "deterministic" => true,
            "regular" => false,
            _ => throw new ArgumentException($"--solver {solver}: give regular or deterministic"),
        };
        if (Value(args, "--threads") is { } t)
        {
            Threads = int.Parse(t, CultureInfo.InvariantCulture);
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Threads.Value);
        }
    }

    /// <summary>The options again, for a child process.</summary>
    public static string[] Args =>
    [
        .. Deterministic is { } d ? new[] { "--solver", d ? "deterministic" : "regular" } : [],
        .. Threads is { } t ? new[] { "--threads", t.ToString(CultureInfo.InvariantCulture) } : [],
    ];

    /// <summary>The command line less these options (the game program's own knows none of them).</summary>
    public static string[] Without(string[] args)
    {
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--solver" or "--threads") i++;
            else rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    /// <summary>Sets the solver of an engine the benchmark made.</summary>
    public static void Apply(GameEngine engine)
    {
        if (Deterministic is { } d) engine.Physics.Deterministic = d;
    }

    public static string Describe() =>
        $"{(Deterministic is { } d ? (d ? "deterministic" : "regular") + " solver" : "the game's own solver")}, " +
        $"{(Threads is { } t ? t.ToString(CultureInfo.InvariantCulture) : "the simulation's own count of")} worker threads";

    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

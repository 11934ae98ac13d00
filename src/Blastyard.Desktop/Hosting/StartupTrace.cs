using System.Diagnostics;

namespace Blastyard.Desktop.Hosting;

/// <summary>
/// With BLASTYARD_TRACE_STARTUP=1, the window host writes to standard output when each stage of start-up is done,
/// in milliseconds since the process started (the start-up benchmark reads it). Silent otherwise.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "BLASTYARD_TRACE_STARTUP";

    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    public static void Mark(string stage)
    {
        if (!On) return;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"startup {since.TotalMilliseconds:0} ms: {stage}");
    }
}

using System.Diagnostics;

namespace Blastyard.Bench;

/// <summary>
/// This bench again, in a fresh process: the game keeps class-level state, so a level or a game run gets a process
/// of its own.
/// </summary>
internal static class BenchProcess
{
    /// <summary>How to start this bench with <paramref name="args"/>, under "dotnet run" or as "dotnet Bench.dll".</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        // Under "dotnet run" this process is the bench's own executable; started as "dotnet Bench.dll" it is the host.
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}

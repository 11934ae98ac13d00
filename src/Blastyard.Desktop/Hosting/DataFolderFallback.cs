namespace Blastyard.Desktop.Hosting;

// Stand-in until the engine's data folder lookup is on this branch: switch HostSetup to DataFolder.Resolve then.
internal static class DataFolderFallback
{
    public static string Resolve(string? commandLineOverride)
    {
        var path = !string.IsNullOrWhiteSpace(commandLineOverride) ? Path.GetFullPath(commandLineOverride)
            : Environment.GetEnvironmentVariable("BLASTYARD_DATA_DIR") is { Length: > 0 } env ? Path.GetFullPath(env)
            : Path.Combine(Environment.GetFolderPath(OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData), "Blastyard");
        Directory.CreateDirectory(path);
        return path;
    }
}

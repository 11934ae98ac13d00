namespace Blastyard.Engine.Persistence;

/// <summary>The operating-system family whose folder rules apply.</summary>
internal enum DataFolderSystem { Linux, Windows, MacOS }

/// <summary>What the data-folder rules read from the machine; tests supply their own.</summary>
internal sealed record DataFolderHost(
    DataFolderSystem System,
    Func<string, string?> GetVariable,
    string CurrentDirectory,
    string? UserProfile,
    string? RoamingAppData)
{
    public static DataFolderHost Real => new(
        OperatingSystem.IsWindows() ? DataFolderSystem.Windows : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS : DataFolderSystem.Linux,
        Environment.GetEnvironmentVariable,
        Environment.CurrentDirectory,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
}

namespace Blastyard.Engine.Persistence;

/// <summary>Finds the player's data folder (preferences, logs, analytics).</summary>
public static class DataFolder
{
    /// <summary>Command-line option that names the data folder.</summary>
    public const string CommandLineOption = "--data-dir";

    /// <summary>Environment variable that names the data folder when the command line does not.</summary>
    public const string EnvironmentVariable = "BLASTYARD_DATA_DIR";

    /// <summary>Name of the game's folder inside the per-user data folder.</summary>
    public const string AppFolderName = "Blastyard";

    /// <summary>
    /// The absolute data folder, created if missing: the command-line value if given, else
    /// <see cref="EnvironmentVariable"/>, else the operating system's per-user data folder.
    /// A relative override counts from the current directory.
    /// </summary>
    public static string Resolve(string? commandLineOverride)
    {
        var path = Locate(commandLineOverride, DataFolderHost.Real);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the data folder '{path}': {e.Message}. Choose another with {CommandLineOption} or {EnvironmentVariable}.", e);
        }
        return path;
    }

    /// <summary>Where the data folder is, without touching the disk.</summary>
    internal static string Locate(string? commandLineOverride, DataFolderHost host)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride, host.CurrentDirectory);

        var fromEnvironment = host.GetVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment, host.CurrentDirectory);

        return host.System switch
        {
            DataFolderSystem.Windows => Path.Combine(WindowsRoaming(host), AppFolderName),
            DataFolderSystem.MacOS => Path.Combine(Home(host), "Library", "Application Support", AppFolderName),
            _ => Path.Combine(XdgDataHome(host), AppFolderName),
        };
    }

    private static string WindowsRoaming(DataFolderHost host)
    {
        var roaming = host.RoamingAppData;
        if (string.IsNullOrWhiteSpace(roaming)) roaming = host.GetVariable("APPDATA");
        if (string.IsNullOrWhiteSpace(roaming)) throw NoUserFolder("APPDATA");
        return roaming;
    }

    private static string XdgDataHome(DataFolderHost host)
    {
        // A relative XDG_DATA_HOME is invalid and is ignored, as the base-directory rules ask.
        var xdg = host.GetVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Home(host), ".local", "share");
    }

    private static string Home(DataFolderHost host)
    {
        var home = host.GetVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = host.UserProfile;
        if (string.IsNullOrWhiteSpace(home)) throw NoUserFolder("HOME");
        return home;
    }

    private static InvalidOperationException NoUserFolder(string variable) =>
        new($"Cannot find the per-user data folder: {variable} is not set. Name a folder with {CommandLineOption} or {EnvironmentVariable}.");
}

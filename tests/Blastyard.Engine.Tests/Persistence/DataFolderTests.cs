/*
 * Checks how DataFolder chooses the player's data folder and how it prepares it. Locate is tested
 * against a made-up host, so the order of sources for Linux, Windows and macOS can be checked
 * without the real environment. Resolve is tested on the real disk inside a TempFolder, where it
 * must create the folder or fail with an error that tells the player what to do.
 */
using Blastyard.Engine.Persistence;

namespace Blastyard.Engine.Tests.Persistence;

public sealed class DataFolderTests
{
    private const string Cwd = "/games/run";
    private const string Home = "/home/ana";
    private const string Roaming = "/users/ana/roaming";

    /// <summary>
    /// Builds a host from the given values alone. A variable set to null and one that is not listed
    /// both read as null, that is, as not set. UserProfile is null, so HOME is the only home folder
    /// on offer, and passing home: null removes it.
    /// </summary>
    private static DataFolderHost Host(DataFolderSystem system, string? envDir = null, string? xdg = null, string? home = Home)
    {
        var vars = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = envDir,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        return new DataFolderHost(system, name => vars.GetValueOrDefault(name), Cwd, UserProfile: null, RoamingAppData: Roaming);
    }

    /// <summary>
    /// The command line comes first, then the environment variable, then the system's own place,
    /// and only that last one gets a Blastyard folder added. Relative paths in the first two are
    /// joined to the working directory and tidied: "saves/../data" becomes /games/run/data. A
    /// relative XDG_DATA_HOME is skipped instead.
    /// </summary>
    [Theory]
    [InlineData("command line beats environment", "/opt/cli", "/opt/env", null, "Linux", "/opt/cli")]
    [InlineData("relative command line counts from cwd", "saves/../data", "/opt/env", null, "Linux", "/games/run/data")]
    [InlineData("blank command line falls through", "  ", "/opt/env", null, "Linux", "/opt/env")]
    [InlineData("relative environment counts from cwd", null, "env-data", null, "Windows", "/games/run/env-data")]
    [InlineData("empty environment falls through", null, "", "/xdg", "Linux", "/xdg/Blastyard")]
    [InlineData("linux uses XDG_DATA_HOME", null, null, "/xdg", "Linux", "/xdg/Blastyard")]
    [InlineData("linux ignores a relative XDG_DATA_HOME", null, null, "xdg", "Linux", "/home/ana/.local/share/Blastyard")]
    [InlineData("linux falls back to ~/.local/share", null, null, null, "Linux", "/home/ana/.local/share/Blastyard")]
    [InlineData("windows uses roaming app data", null, null, "/xdg", "Windows", "/users/ana/roaming/Blastyard")]
    [InlineData("macOS uses Application Support", null, null, "/xdg", "MacOS", "/home/ana/Library/Application Support/Blastyard")]
    public void Locate_Sources_FollowTheirOrderOfPrecedence(string why, string? commandLine, string? envDir, string? xdg, string system, string expected)
    {
        var found = DataFolder.Locate(commandLine, Host(Enum.Parse<DataFolderSystem>(system), envDir, xdg));

        // Assert.True is used for its message, which can carry the reason for the case along with
        // both paths.
        Assert.True(expected == found, $"{why}: expected '{expected}', got '{found}'");
    }

    [Fact]
    public void Locate_NoHomeAndNoOverride_ThrowsNamingTheWaysOut()
    {
        // With no command line, no variable and no home there is nothing left to build a path
        // from.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Locate(null, Host(DataFolderSystem.Linux, home: null)));

        Assert.Contains("HOME", e.Message);
        Assert.Contains(DataFolder.CommandLineOption, e.Message);
        Assert.Contains(DataFolder.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void Resolve_MissingFolder_IsCreatedAndAbsolute()
    {
        using var temp = new TempFolder();
        // Neither level exists yet, so Resolve has to create the parent as well.
        var wanted = Path.Combine(temp.Path, "player", "data");

        var resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void Resolve_PathIsAFile_ThrowsNamingThePathAndTheWaysOut()
    {
        using var temp = new TempFolder();
        var file = temp.File("taken");
        // An existing file at the wanted path makes it impossible to create a folder there.
        File.WriteAllText(file, "");

        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(file));

        Assert.Contains(file, e.Message);
        Assert.Contains(DataFolder.CommandLineOption, e.Message);
    }
}

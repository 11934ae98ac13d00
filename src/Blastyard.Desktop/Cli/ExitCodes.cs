namespace Blastyard.Desktop.Cli;

/// <summary>What the program's exit code tells a script (the README lists them).</summary>
internal static class ExitCodes
{
    /// <summary>The run ended as asked (or the window was closed) and, headless, logged no error.</summary>
    public const int Ok = 0;

    /// <summary>A content error left the game without the scene list, a scene, a screen or a level it needs.</summary>
    public const int ContentError = 1;

    /// <summary>A wrong option, or a path on the command line that cannot be used; nothing ran.</summary>
    public const int CommandLine = 2;

    /// <summary>A headless run went to its end but logged errors.</summary>
    public const int ErrorsLogged = 3;

    /// <summary>An output the command line asked for (the UI dump, the screenshot) could not be written.</summary>
    public const int OutputNotWritten = 4;

    /// <summary>There is no display to open the window on, it does not answer, or it cannot give the window OpenGL 3.3.</summary>
    public const int NoDisplay = 5;

    /// <summary>The display went away while the game ran (the window's place was kept).</summary>
    public const int DisplayLost = 6;
}

namespace Blastyard.Desktop.Window;

/// <summary>
/// The window as the player left it: its size and position when not full screen, and whether it was full screen.
/// A missing position lets the system place the window.
/// </summary>
internal sealed record WindowSettings(int Width, int Height, int? X = null, int? Y = null, bool FullScreen = false)
{
    /// <summary>Smallest window the game's layout still works in.</summary>
    public const int MinimumSize = 200;

    /// <summary>Larger than any real monitor; a bigger number in the file is a mistake.</summary>
    public const int MaximumSize = 16384;

    /// <summary>Positions further off than this are a mistake, whatever the monitor layout.</summary>
    public const int MaximumOffset = 100_000;

    public static readonly WindowSettings Default = new(540, 960);
}

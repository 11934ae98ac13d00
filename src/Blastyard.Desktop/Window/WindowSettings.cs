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

    /// <summary>The first window on a monitor of unknown size: landscape, 16:9.</summary>
    public static readonly WindowSettings Default = new(1280, 720);

    /// <summary>Share of the monitor's height the first window takes.</summary>
    public const float MonitorShare = 0.7f;

    /// <summary>
    /// The first window on a monitor of this size: 1280×720 when that is about <see cref="MonitorShare"/> of its height
    /// (within a tenth of it either way), else 16:9 at that share; never wider than the monitor.
    /// </summary>
    public static WindowSettings DefaultFor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return Default;
        var share = (float)Default.Height / monitorHeight;
        if (share >= MonitorShare - 0.1f && share <= MonitorShare + 0.1f && Default.Width <= monitorWidth) return Default;
        var height = (int)MathF.Round(monitorHeight * MonitorShare);
        var width = (int)MathF.Round(height * 16f / 9f);
        if (width > monitorWidth * 0.95f)
        {
            width = (int)(monitorWidth * 0.95f);
            height = (int)MathF.Round(width * 9f / 16f);
        }
        return new WindowSettings(Math.Max(MinimumSize, width), Math.Max(MinimumSize, height));
    }
}

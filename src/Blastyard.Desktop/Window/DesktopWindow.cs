using System.Numerics;
using Blastyard.Desktop.Hosting;
using Raylib_cs;

namespace Blastyard.Desktop.Window;

/// <summary>
/// The game's window: opened as the player left it (size, place, full screen), switched between a window and
/// borderless full screen at the monitor's resolution, and remembered for the next run.
/// </summary>
internal sealed class DesktopWindow
{
    public const string Title = "Blastyard";

    // How much of the window must lie on a monitor for a saved place to be used; less and it could not be grabbed.
    private const int VisibleMargin = 64;

    private WindowSettings _windowed;

    private DesktopWindow(WindowSettings windowed) => _windowed = windowed;

    /// <summary>True while the window covers its monitor without borders.</summary>
    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the game stands still now (see <see cref="PauseRule"/>).</summary>
    public static bool Pauses(bool scripted) => PauseRule.Pauses(scripted, Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());

    /// <summary>
    /// Opens the window with the saved settings, or the default landscape window (see <see cref="WindowSettings.DefaultFor"/>).
    /// The window opens hidden, since the monitor's size is known only once a window exists, and shows once it is sized.
    /// </summary>
    public static DesktopWindow Open(WindowSettings? saved)
    {
        var s = saved ?? WindowSettings.Default;
        // MSAA costs more than half the frame on a software renderer; the pieces read fine without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(s.Width, s.Height, Title);
        Hosting.StartupTrace.Mark("window made");
        Raylib.SetWindowMinSize(WindowSettings.MinimumSize, WindowSettings.MinimumSize);
        // Escape belongs to the game (back / settings), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Hosting.StartupTrace.Mark("icon set");
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (saved == null)
        {
            s = WindowSettings.DefaultFor(mw, mh);
            Raylib.SetWindowSize(s.Width, s.Height);
            if (mw > 0 && mh > 0)
            {
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + (mw - s.Width) / 2, (int)at.Y + (mh - s.Height) / 2);
            }
        }
        // A window saved on a bigger monitor than this one is made to fit.
        else if (mw > 0 && mh > 0 && (s.Width > mw || s.Height > mh))
            Raylib.SetWindowSize(Math.Max(WindowSettings.MinimumSize, Math.Min(s.Width, mw)), Math.Max(WindowSettings.MinimumSize, Math.Min(s.Height, mh)));
        else if (s.X is { } x && s.Y is { } y && OnSomeMonitor(x, y, s.Width)) Raylib.SetWindowPosition(x, y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var window = new DesktopWindow(s with { FullScreen = false });
        window.Track();
        if (s.FullScreen) window.ToggleFullScreen();
        return window;
    }

    /// <summary>Switches between the window and borderless full screen; the window comes back where it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) Track();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Remembers the window's size and place while it is a window (full screen says nothing about them).</summary>
    public void Track()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        _windowed = new WindowSettings(
            Math.Clamp(Raylib.GetScreenWidth(), WindowSettings.MinimumSize, WindowSettings.MaximumSize),
            Math.Clamp(Raylib.GetScreenHeight(), WindowSettings.MinimumSize, WindowSettings.MaximumSize),
            (int)pos.X, (int)pos.Y);
    }

    /// <summary>What to save: the last windowed size and place, and whether the game is full screen now.</summary>
    public WindowSettings Current => _windowed with { FullScreen = IsFullScreen };

    private static bool OnSomeMonitor(int x, int y, int width)
    {
        // The title strip (the top of the window) has to be reachable on one of the monitors.
        var strip = new Vector2(x + Math.Min(width, VisibleMargin) / 2f, y + VisibleMargin / 4f);
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            var w = Raylib.GetMonitorWidth(m);
            var h = Raylib.GetMonitorHeight(m);
            if (strip.X >= p.X && strip.X < p.X + w - VisibleMargin / 2f && strip.Y >= p.Y && strip.Y < p.Y + h - VisibleMargin / 4f) return true;
        }
        return false;
    }
}

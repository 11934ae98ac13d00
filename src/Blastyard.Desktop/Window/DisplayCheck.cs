using System.Runtime.InteropServices;

namespace Blastyard.Desktop.Window;

/// <summary>
/// Whether there is a display to open the window on. Without one the window library only warns and then fails
/// hard inside its first call, so the host asks before it opens the window.
/// </summary>
internal static partial class DisplayCheck
{
    private const string LibX11 = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise what is missing, in a few words.</summary>
    public static string? Problem()
    {
        // Elsewhere the desktop itself is the display.
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        nint display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library brings its own way to the screen: let it try.
            return null;
        }
        if (display == 0) return $"cannot connect to the display '{name}'";
        XCloseDisplay(display);
        return null;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);
}

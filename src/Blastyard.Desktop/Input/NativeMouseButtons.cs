using Raylib_cs;

namespace Blastyard.Desktop.Input;

/// <summary>Opens the platform's own button events for the game's window, where the platform has them.</summary>
internal static unsafe class NativeMouseButtons
{
    /// <summary>The platform's button reader, or null (with why) where there is none: the window library's state is read then.</summary>
    public static INativeMouseButtons? Open(out string? why)
    {
        if (OperatingSystem.IsLinux()) return X11RawMouseButtons.TryOpen(out why);
        if (OperatingSystem.IsWindows()) return Win32MouseButtons.TryOpen(Raylib.GetWindowHandle(), out why);
        why = "this platform has no button reader of its own";
        return null;
    }
}

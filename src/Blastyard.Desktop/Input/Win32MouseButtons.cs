using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Input;

/// <summary>
/// Reads mouse buttons from the game window's own messages: the window procedure is subclassed, every button
/// message is noted and then handed on to the window library's procedure unchanged. The messages arrive inside the
/// library's event poll, on the main thread.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class Win32MouseButtons : INativeMouseButtons
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203;
    private const uint WmRButtonDown = 0x0204, WmRButtonUp = 0x0205, WmRButtonDblClk = 0x0206;
    private const uint WmMButtonDown = 0x0207, WmMButtonUp = 0x0208, WmMButtonDblClk = 0x0209;

    // The window procedure is a plain function the system calls; it finds its state here. One game window.
    private static readonly List<MouseButtonEdge> Pending = new();
    private static nint s_previous;

    private readonly nint _window;

    private Win32MouseButtons(nint window) => _window = window;

    public string Name => "the window's own button messages";

    /// <summary>Subclasses the window; null (with why) when the window cannot be subclassed.</summary>
    public static Win32MouseButtons? TryOpen(void* handle, out string? why)
    {
        var window = (nint)handle;
        if (window == 0 || !Environment.Is64BitProcess || s_previous != 0)
        {
            why = window == 0 ? "the window has no handle" : "the window procedure cannot be replaced here";
            return null;
        }
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> proc = &WindowProc;
        var previous = SetWindowLongPtrW(window, GwlpWndProc, (nint)proc);
        if (previous == 0)
        {
            why = $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        s_previous = previous;
        why = null;
        return new Win32MouseButtons(window);
    }

    public void Collect(MouseButtonQueue queue)
    {
        foreach (var edge in Pending) queue.Add(edge);
        Pending.Clear();
    }

    public void Dispose()
    {
        // Put the library's procedure back before its window goes.
        if (s_previous != 0) SetWindowLongPtrW(_window, GwlpWndProc, s_previous);
        s_previous = 0;
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProc(nint window, uint message, nint wParam, nint lParam)
    {
        var edge = message switch
        {
            WmLButtonDown or WmLButtonDblClk => new MouseButtonEdge(PointerButton.Left, true),
            WmLButtonUp => new MouseButtonEdge(PointerButton.Left, false),
            WmRButtonDown or WmRButtonDblClk => new MouseButtonEdge(PointerButton.Right, true),
            WmRButtonUp => new MouseButtonEdge(PointerButton.Right, false),
            WmMButtonDown or WmMButtonDblClk => new MouseButtonEdge(PointerButton.Middle, true),
            WmMButtonUp => new MouseButtonEdge(PointerButton.Middle, false),
            _ => (MouseButtonEdge?)null,
        };
        if (edge != null && Pending.Count < MouseButtonQueue.Capacity) Pending.Add(edge.Value);
        return CallWindowProcW(s_previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}

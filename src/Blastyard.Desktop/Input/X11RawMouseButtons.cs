using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Blastyard.Engine.Input;
using Raylib_cs;

namespace Blastyard.Desktop.Input;

/// <summary>
/// Reads mouse buttons as XInput2 raw events on a connection of our own to the window's X server (X11, XWayland
/// and virtual displays alike). Raw events come one per press and one per release, never merged, but for the whole
/// screen: a press counts while the pointer is over the game's window, a release of a held button always.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed unsafe partial class X11RawMouseButtons : INativeMouseButtons
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    // Where XIRawEvent keeps the button number (after type, serial, send_event, display, extension, evtype, time,
    // deviceid and sourceid on a 64-bit system).
    private const int RawEventDetailOffset = 56;
    // The size of the XEvent union on a 64-bit system.
    private const int XEventSize = 192;

    private readonly nint _display;
    private readonly int _xiOpcode;

    private X11RawMouseButtons(nint display, int xiOpcode)
    {
        _display = display;
        _xiOpcode = xiOpcode;
    }

    public string Name => "XInput2 raw button events";

    /// <summary>Opens the connection and asks for raw button events; null (with why) when the server cannot give them.</summary>
    public static X11RawMouseButtons? TryOpen(out string? why)
    {
        if (!Environment.Is64BitProcess)
        {
            why = "the X event layouts are read as a 64-bit system lays them out";
            return null;
        }
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"libX11 could not be loaded ({e.Message})";
            return null;
        }
        if (display == 0)
        {
            why = "the X display could not be opened";
            return null;
        }
        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                why = "the X server has no XInput extension";
                XCloseDisplay(display);
                return null;
            }
            // 2.1 is the first version that sends raw events to every client while another one holds a grab, and
            // the window library takes one for the time a button is down.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                why = $"the X server's XInput is {major}.{minor}, older than 2.1";
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events are only ever sent to the root window.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            why = null;
            return new X11RawMouseButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            why = $"libXi could not be loaded ({e.Message})";
            return null;
        }
    }

    public void Collect(MouseButtonQueue queue)
    {
        var buffer = stackalloc byte[XEventSize];
        var cookie = (XGenericEventCookie*)buffer;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, buffer);
            if (cookie->Type != GenericEvent || cookie->Extension != _xiOpcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                var button = ButtonOf(*(int*)((byte*)cookie->Data + RawEventDetailOffset));
                if (button == null) continue;
                var down = cookie->EvType == XIRawButtonPress;
                // A press anywhere else on the screen is not the game's; a release always ends what it holds.
                if (down && !Raylib.IsCursorOnScreen()) continue;
                queue.Add(new MouseButtonEdge(button.Value, down));
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right; 4 to 7 are the wheel, which the window library keeps.</summary>
    private static PointerButton? ButtonOf(int detail) => detail switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null,
    };

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial int XPending(nint display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(nint display, void* ev);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blastyard.Desktop.Window;

/// <summary>
/// Whether there is a display to open the window on, and whether it can give the window the OpenGL 3.3 it draws
/// with. Without either the window library fails hard inside its first call (on X a crash no handler can catch),
/// so the host asks before it opens the window. A display that takes the connection and never answers would hang
/// the ask for ever: it is asked on a thread of its own and given up on after <see cref="AnswerTime"/>.
/// </summary>
internal static partial class DisplayCheck
{
    private const string LibX11 = "libX11.so.6";
    private const string LibGL = "libGL.so.1";

    /// <summary>How long a display has to answer before the game says it does not: a loaded machine makes the first GL context slowly.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts asking the display named by DISPLAY; the answer is null when a window can be opened, otherwise what is
    /// missing, in a few words. Asked while the rest of start-up goes on, it costs the start little.
    /// </summary>
    public static Answer Begin() => Begin(Environment.GetEnvironmentVariable("DISPLAY"), AnswerTime);

    /// <summary>The same for a display named <paramref name="name"/>, given <paramref name="answerTime"/> to answer.</summary>
    internal static Answer Begin(string? name, TimeSpan answerTime)
    {
        // Elsewhere the desktop itself is the display.
        if (!OperatingSystem.IsLinux()) return new Answer(null, null, name, answerTime);
        if (string.IsNullOrEmpty(name)) return new Answer(null, "DISPLAY is not set", name, answerTime);
        var answer = new Answer(null, null, name, answerTime);
        // A background thread: one stuck in the X library must not keep the program from ending.
        var ask = new Thread(() => answer.Found = Ask(name)) { IsBackground = true, Name = "Display check" };
        answer.Thread = ask;
        ask.Start();
        return answer;
    }

    /// <summary>A display's answer, asked on a thread of its own.</summary>
    internal sealed class Answer(Thread? thread, string? found, string? name, TimeSpan answerTime)
    {
        private readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();

        internal Thread? Thread { get; set; } = thread;

        internal string? Found { get; set; } = found;

        /// <summary>Whether the answer is in already (no display named, say).</summary>
        public bool IsIn => Thread == null || !Thread.IsAlive;

        /// <summary>The answer, waited for up to the time the display was given from the start of the ask.</summary>
        public string? Problem()
        {
            if (Thread == null) return Found;
            var left = answerTime - _since.Elapsed;
            return Thread.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero) ? Found : $"the display '{name}' does not answer (waited {answerTime.TotalSeconds:0} s)";
        }
    }

    private static string? Ask(string name)
    {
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
        try
        {
            return OpenGlProblem(display, name);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // What the window library asks for: a core OpenGL 3.3 context. A driver that cannot make one makes the library
    // crash with GLXBadFBConfig, so a context is made here first, the X errors it raises caught instead of fatal.
    private static unsafe string? OpenGlProblem(nint display, string name)
    {
        const string missing = "OpenGL 3.3 is not available";
        try
        {
            if (!glXQueryExtension(display, out _, out _)) return $"{missing}: the display '{name}' has no GLX";
            int* attributes = stackalloc int[] { GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0 };
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), attributes, out var count);
            if (configs == 0 || count == 0) return $"{missing}: the display '{name}' offers no frame buffer for it";
            try
            {
                var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB("glXCreateContextAttribsARB");
                if (create == null) return $"{missing}: the driver cannot make versioned contexts";
                int* context = stackalloc int[]
                {
                    GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                    GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
                };
                _xErrors = 0;
                var previous = XSetErrorHandler(&CountError);
                nint made;
                try
                {
                    made = create(display, *(nint*)configs, 0, 1, context);
                    XSync(display, 0);
                }
                finally
                {
                    XSetErrorHandler(previous);
                }
                if (made == 0 || _xErrors > 0) return $"{missing} on the display '{name}' (the driver offers less)";
                glXDestroyContext(display, made);
                return null;
            }
            finally
            {
                XFree(configs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL library to ask: the window library finds out for itself.
            return null;
        }
    }

    [ThreadStatic] private static int _xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(nint display, nint error)
    {
        _xErrors++;
        return 0;
    }

    private const int GLX_RENDER_TYPE = 0x8011, GLX_RGBA_BIT = 0x1, GLX_DOUBLEBUFFER = 5;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(LibX11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(LibX11)]
    private static partial int XFree(nint data);

    [LibraryImport(LibX11)]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(LibX11)]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(LibGL)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(LibGL)]
    private static unsafe partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [LibraryImport(LibGL, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(LibGL)]
    private static partial void glXDestroyContext(nint display, nint context);
}

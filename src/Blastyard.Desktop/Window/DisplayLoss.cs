using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blastyard.Desktop.Cli;

namespace Blastyard.Desktop.Window;

/// <summary>
/// An X server that goes away while the game runs (the session ends, the server crashes) makes the X library call
/// its fatal-error handler, whose default ends the program at once with code 1, the content-error code, before the
/// window's place is kept. The game's own handler keeps it, says what happened and ends with its own code.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private static Action? _keep;

    /// <summary>From now on a lost display runs <paramref name="keep"/> (saving what must not be lost) and ends the program.</summary>
    public static void Watch(Action keep)
    {
        if (!OperatingSystem.IsLinux()) return;
        _keep = keep;
        try
        {
            XSetIOErrorHandler(&Lost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library, so no X display to lose.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(nint display)
    {
        try
        {
            _keep?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said below; the program ends either way.
        }
        Console.Error.WriteLine("Blastyard: the display went away while the game ran; the window's place is kept.");
        // The X library ends the program itself if this returns, so it never does.
        Environment.Exit(ExitCodes.DisplayLost);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}

using System.Runtime.InteropServices;

namespace Blastyard.Desktop.Hosting;

/// <summary>
/// Turns a request to end from outside the window (SIGTERM from a session logging out or a task manager, Ctrl+C in
/// the terminal, the terminal closing) into a close of the window, so the game ends the way it does when the
/// player closes it: the window's place saved, the last frame's outputs written. A second request ends at once.
/// </summary>
internal sealed class CloseSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public CloseSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still work.
            }
        }
    }

    /// <summary>True once a request to end has come; the frame loop ends at the next frame.</summary>
    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        // The first request is the game's to finish; a second one is left to end the process, in case the first hangs.
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

namespace Blastyard.Engine.Physics;

/// <summary>
/// The simulation library keeps pools and scratch lists that every world shares (contacts, islands), so two engines
/// must never change them at once: every step, body made or removed and switch of motion passes through here. The
/// game comes first; an engine that only rehearses (the warm-up's, on a worker) waits while the game wants in, and
/// holds the game up for no longer than one of its own steps.
/// </summary>
internal static class SimulationGate
{
    private static readonly object Lock = new();
    private static int _gameWaiting;

    public static void Enter(bool rehearsal)
    {
        // Already inside (a step that switches a body's motion): waiting for the game here would wait for ourselves.
        if (Monitor.IsEntered(Lock))
        {
            Monitor.Enter(Lock);
            return;
        }
        if (rehearsal)
        {
            while (Volatile.Read(ref _gameWaiting) > 0) Thread.Sleep(1);
            Monitor.Enter(Lock);
            return;
        }
        Interlocked.Increment(ref _gameWaiting);
        try
        {
            Monitor.Enter(Lock);
        }
        finally
        {
            Interlocked.Decrement(ref _gameWaiting);
        }
    }

    public static void Exit() => Monitor.Exit(Lock);

    /// <summary>Enters for a <c>using</c> block.</summary>
    public static Scope Hold(bool rehearsal)
    {
        Enter(rehearsal);
        return default;
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose() => Exit();
    }
}

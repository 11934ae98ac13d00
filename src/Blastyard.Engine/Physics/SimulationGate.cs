namespace Blastyard.Engine.Physics;

/// <summary>
/// The simulation library keeps pools and scratch lists that every world shares (contacts, islands), so two engines
/// must never run their frames at once: each frame passes through here. The game comes first; an engine that only
/// rehearses (the warm-up's, on a worker) steps in the gaps while the game draws, and never holds the game up for
/// longer than one of its own frames.
/// </summary>
internal static class SimulationGate
{
    private static readonly object Lock = new();
    private static int _gameWaiting;

    public static void Enter(bool rehearsal)
    {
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
}

using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// Runs a small throw-away demolition once per process, so the first real blast does not pay for compiling the
/// blast, activation, connectivity, debris and simulation code. Background scene loads run it on their worker.
/// </summary>
public static class DemolitionWarmUp
{
    private static int _warmedUp;

    /// <summary>The warm-up stepping the way <paramref name="physics"/> steps, on one thread or on the shared workers.</summary>
    public static void Run(PhysicsWorld physics) => Run(physics.Multithreaded);

    /// <summary>The warm-up for a worker thread: it steps on that thread alone, leaving the shared workers to the game.</summary>
    internal static void RunOffMainThread() => Run(multithreaded: false);

    private static void Run(bool multithreaded)
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) == 1) return;
        DemolitionRehearsal.Run(multithreaded);
    }
}

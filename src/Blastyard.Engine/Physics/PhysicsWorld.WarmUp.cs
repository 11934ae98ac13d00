using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static int _warmedUp;

    /// <summary>
    /// Runs a small throw-away demolition once per process, so the first real blast does not pay for compiling the
    /// blast, activation, connectivity, debris and simulation code. Background scene loads run it on their worker.
    /// </summary>
    public void WarmUp() => WarmUp(Multithreaded);

    /// <summary>The warm-up for a worker thread: it steps on that thread alone, leaving the shared workers to the game.</summary>
    internal void WarmUpOffMainThread() => WarmUp(multithreaded: false);

    private static void WarmUp(bool multithreaded)
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) == 1) return;
        DemolitionRehearsal.Run(multithreaded);
    }
}

namespace Blastyard.Engine.Core;

/// <summary>
/// Garbage collections put where nobody feels them. Left to itself the runtime collects when an allocation happens to
/// cross a budget, and the frames that allocate most are those of a collapse; each of its collections then copies
/// whatever young objects are alive (the pieces let go, their bodies, the debris) in the middle of it. Off unless the
/// engine's options switch it on (the desktop window does).
/// </summary>
public sealed class QuietCollections
{
    internal QuietCollections(bool enabled) => Enabled = enabled;

    public bool Enabled { get; }

    /// <summary>A level has just been built: everything is collected and the level settles in the oldest generation.</summary>
    public void AfterLevelLoad()
    {
        if (Enabled) CollectFully();
    }

    /// <summary>
    /// A burst of work is coming (the detonator was pressed): the young generations are emptied now, in a quiet
    /// frame, so the burst starts with a whole allocation budget before the next collection.
    /// </summary>
    public void BeforeBurst()
    {
        if (Enabled) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>A full, compacting collection now.</summary>
    public static void CollectFully() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
}

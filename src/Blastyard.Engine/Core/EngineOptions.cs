namespace Blastyard.Engine.Core;

/// <summary>How a host sets up an engine.</summary>
public sealed record EngineOptions
{
    /// <summary>The player's data folder (preferences, logs). Null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder holding the scene list, scenes and templates.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where frame time comes from; a manual clock when not given.</summary>
    public IClock? Clock { get; init; }

    public RunningPlatform Platform { get; init; } = RunningPlatform.Desktop;

    /// <summary>Seed for the engine's random numbers; random when not given.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Echo the debug log to the console.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>Assemblies whose component types scene files may name (the engine's own is always included).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = Array.Empty<System.Reflection.Assembly>();

    /// <summary>
    /// Background scene loads finish at the end of the frame that asked for them (the read is waited for), so a run
    /// is the same every time. Tests and headless runs want this; a window does not, since the wait would stall a frame.
    /// </summary>
    public bool WaitForSceneReads { get; init; }

    /// <summary>Run the physics step on worker threads (the desktop does; tests stay single-threaded and repeatable).</summary>
    public bool MultithreadedPhysics { get; init; }

    /// <summary>
    /// Solve the physics so that a run repeats bit for bit in every process and on any number of threads (slower; see
    /// <see cref="Physics.PhysicsWorld.Deterministic"/>).
    /// </summary>
    public bool DeterministicPhysics { get; init; }

    /// <summary>
    /// Collect garbage at quiet moments (<see cref="QuietCollections"/>): fully once a level loaded in the background
    /// is in, and the young objects when the game says a burst of work is coming, so collections stay out of the
    /// collapse (the desktop window does; tests load hundreds of levels and skip it).
    /// </summary>
    public bool CollectAtQuietMoments { get; init; }
}

using System.Diagnostics;

namespace Blastyard.Engine.Core;

/// <summary>Where a frame's time can go; the benchmark prints them for the frames of a blast.</summary>
internal enum FramePhase
{
    /// <summary>A blast's own work: finding what it reaches, sorting, pushing.</summary>
    Blast,

    /// <summary>Fracture bodies let go: the switch to a dynamic body, its rigid body component, the activation events.</summary>
    Activation,

    /// <summary>What still stands on the ground, piece by piece (activations it causes excluded).</summary>
    Connectivity,

    /// <summary>Shattered pieces: their debris objects made and pieces removed.</summary>
    Debris,

    /// <summary>Bodies built and settings and poses handed to the simulation before its step.</summary>
    PrePhysics,

    /// <summary>The simulation's own step.</summary>
    WorldStep,

    /// <summary>Poses written back to transforms after the step.</summary>
    PostPhysics,

    /// <summary>Contacts gathered and reported to their components after the step.</summary>
    ContactCallIns,

    /// <summary>Per-step call-ins (fracture monitors among them, and the activations they release counted apart).</summary>
    StepCallIns,

    /// <summary>Per-frame call-ins, tasks, delayed calls, tweens, audio.</summary>
    FrameCallIns,

    /// <summary>End-of-frame destruction and scene switches.</summary>
    EndOfFrame,
}

/// <summary>
/// Times the phases of frames, each phase without the phases nested in it. Off unless a benchmark sets
/// <see cref="GameEngine.Profile"/>; the engine then pays one null check per phase.
/// </summary>
internal sealed class FrameProfile
{
    public const int PhaseCount = (int)FramePhase.EndOfFrame + 1;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly Stack<(FramePhase Phase, long Start, long Nested)> _open = new();

    public void Begin(FramePhase phase) => _open.Push((phase, Stopwatch.GetTimestamp(), 0));

    public void End()
    {
        var (phase, start, nested) = _open.Pop();
        var total = Stopwatch.GetTimestamp() - start;
        _ticks[(int)phase] += total - nested;
        if (_open.TryPop(out var parent)) _open.Push(parent with { Nested = parent.Nested + total });
    }

    /// <summary>Milliseconds spent in the phase since the last <see cref="Reset"/>.</summary>
    public double Milliseconds(FramePhase phase) => _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    public void Reset() => Array.Clear(_ticks);
}

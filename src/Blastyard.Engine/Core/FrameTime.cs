namespace Blastyard.Engine.Core;

/// <summary>Game time as the components see it. Read-only outside the frame loop.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of game time since the engine started, at the start of this frame.</summary>
    public float Time { get; internal set; }

    /// <summary>Length of this frame in seconds (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Game time of the physics step being run.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>
    /// How fast game time runs against the clock: 0 holds the game still (physics, tasks, delayed calls, tweens and
    /// every delta time) while input, the UI's clicks and drawing go on, as a pause panel needs; 1 is normal speed.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "TimeScale must be 0 or more.");
    }

    private float _timeScale = 1f;

    /// <summary>Longest frame the game is allowed to see; longer stalls are cut.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while physics steps run, so call-ins know which delta applies.</summary>
    public bool InFixedStep { get; internal set; }
}

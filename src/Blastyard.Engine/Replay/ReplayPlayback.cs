using System.Numerics;

namespace Blastyard.Engine.Replay;

/// <summary>
/// A recording played back: the moment it has reached, the renderers to draw there (blended between the two recorded
/// moments around it) and the particles of the moment before. It reads the recording only; nothing in the scene moves.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly ReplayRecording _recording;
    private readonly List<ReplayDraw> _draws = new();
    private readonly List<ReplayParticle> _particles = new();
    private (Vector3 P, Quaternion Q, Vector3 S)[] _at;
    private (Vector3 P, Quaternion Q, Vector3 S)[] _next;
    private int _frame;

    internal ReplayPlayback(ReplayRecording recording, float startTime = 0f)
    {
        _recording = recording;
        _at = new (Vector3, Quaternion, Vector3)[recording.Tracks.Count];
        _next = new (Vector3, Quaternion, Vector3)[recording.Tracks.Count];
        _frame = 0;
        Apply(0, _at);
        Array.Copy(_at, _next, _at.Length);
        if (recording.Frames.Count > 1) Apply(1, _next);
        // A start before the first moment holds it until the playback reaches it.
        Time = MathF.Min(startTime, 0f);
        Seek(Time);
    }

    /// <summary>Seconds into the recording (below 0 while the first moment is held).</summary>
    public float Time { get; private set; }

    public float Duration => _recording.Duration;

    public bool IsAtEnd => Time >= Duration;

    /// <summary>What to draw now in place of the recorded renderers.</summary>
    public IReadOnlyList<ReplayDraw> Draws => _draws;

    /// <summary>The effects' particles now.</summary>
    public IReadOnlyList<ReplayParticle> Particles => _particles;

    /// <summary>True for a live renderer the replay draws itself: the host leaves it out while the replay plays.</summary>
    public bool Covers(Rendering.MeshRenderer renderer) => _recording.Covers(renderer);

    /// <summary>Moves to a moment (forward only; earlier moments stay where they are).</summary>
    internal void Seek(float time)
    {
        var frames = _recording.Frames;
        Time = Math.Clamp(time, Time, Duration);
        while (_frame + 1 < frames.Count && frames[_frame + 1].Time <= Time)
        {
            _frame++;
            (_at, _next) = (_next, _at);
            Array.Copy(_at, _next, _at.Length);
            if (_frame + 1 < frames.Count) Apply(_frame + 1, _next);
        }
        Build();
    }

    private void Apply(int frame, (Vector3, Quaternion, Vector3)[] into)
    {
        var f = _recording.Frames[frame];
        for (var i = f.FirstPose; i < f.FirstPose + f.PoseCount; i++)
        {
            var pose = _recording.Poses[i];
            into[pose.Track] = (pose.Position, pose.Rotation, pose.Scale);
        }
    }

    private void Build()
    {
        _draws.Clear();
        _particles.Clear();
        var frames = _recording.Frames;
        if (frames.Count == 0) return;
        var here = frames[_frame];
        var blend = 0f;
        if (_frame + 1 < frames.Count)
        {
            var span = frames[_frame + 1].Time - here.Time;
            blend = span > 0 ? Math.Clamp((Time - here.Time) / span, 0f, 1f) : 0f;
        }
        var tracks = _recording.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            // Seen from its first moment to the moment it was found gone.
            if (track.Appear > here.Time || track.Vanish <= here.Time) continue;
            var (p0, q0, s0) = _at[i];
            var (p1, q1, s1) = _next[i];
            var next = _frame + 1 < frames.Count ? frames[_frame + 1].Time : float.PositiveInfinity;
            if (track.Vanish <= next || track.Appear > here.Time) (p1, q1, s1) = (p0, q0, s0);
            var world = Matrix4x4.CreateScale(Vector3.Lerp(s0, s1, blend))
                * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(q0, q1, blend))
                * Matrix4x4.CreateTranslation(Vector3.Lerp(p0, p1, blend));
            _draws.Add(new ReplayDraw(track.Renderer, world));
        }
        for (var i = here.FirstParticle; i < here.FirstParticle + here.ParticleCount; i++) _particles.Add(_recording.Particles[i]);
    }
}

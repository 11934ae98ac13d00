using System.Numerics;
using System.Runtime.CompilerServices;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Engine.Replay;

/// <summary>
/// What a replay shows: from its start, the pose of every mesh renderer whenever it changed (the first moment holds
/// them all), the particles of every effect, and the sounds that started. Moments are taken at most
/// <see cref="SampleRate"/> times a second and for at most <see cref="MaxSeconds"/>; the lists keep their room
/// between recordings, so the memory stays what the largest recording needed. Main-thread only.
/// </summary>
public sealed class ReplayRecording
{
    /// <summary>Longest stretch a recording keeps of each detonation.</summary>
    public const float MaxSeconds = 12f;

    /// <summary>Moments recorded per second; playback blends between them.</summary>
    public const float SampleRate = 30f;

    // A change smaller than these is no movement: resting pieces cost nothing.
    private const float PositionEpsilon = 1e-4f;
    private const float RotationEpsilon = 1e-6f;
    private const float ScaleEpsilon = 1e-3f;

    internal readonly List<ReplayTrack> Tracks = new();
    internal readonly List<ReplayFrame> Frames = new();
    internal readonly List<ReplayPose> Poses = new();
    internal readonly List<ReplayParticle> Particles = new();
    internal readonly List<ReplaySound> Sounds = new();
    private readonly HashSet<MeshRenderer> _covered = new(ReferenceEqualityComparer.Instance);
    private int _stamp;

    // Grows with every recording, so a renderer's note of its track from an earlier one is seen to be stale.
    private int _take;

    /// <summary>What the replay's camera circles: the middle of the building and how far it reaches.</summary>
    public Vector3 FocusCentre { get; private set; }

    public float FocusRadius { get; private set; }

    /// <summary>Seconds from the first moment to the last.</summary>
    public float Duration => Frames.Count == 0 ? 0f : Frames[^1].Time;

    public int FrameCount => Frames.Count;

    /// <summary>Mesh renderers the recording stands in for while it plays.</summary>
    public IReadOnlyCollection<MeshRenderer> Renderers => _covered;

    /// <summary>True when the recording draws this renderer itself while it plays.</summary>
    public bool Covers(MeshRenderer renderer) => _covered.Contains(renderer);

    /// <summary>Bytes the recording's lists hold now (their room, not only what is filled).</summary>
    public long MemoryBytes =>
        (long)Poses.Capacity * ReplayPose.Size
        + (long)Particles.Capacity * Unsafe.SizeOf<ReplayParticle>()
        + (long)Frames.Capacity * Unsafe.SizeOf<ReplayFrame>()
        + (long)Sounds.Capacity * Unsafe.SizeOf<ReplaySound>()
        + (long)Tracks.Count * TrackBytes
        + (long)_covered.Count * 24;

    // A track object with its last pose, and its slot in the lists and the lookup.
    private const int TrackBytes = 104;

    internal void Clear(Vector3 focusCentre, float focusRadius)
    {
        Tracks.Clear();
        Frames.Clear();
        Poses.Clear();
        Particles.Clear();
        Sounds.Clear();
        _covered.Clear();
        _take++;
        FocusCentre = focusCentre;
        FocusRadius = focusRadius;
    }

    internal void AddSound(float time, AudioVoice voice) =>
        Sounds.Add(new ReplaySound(time, voice.Clip, voice.Volume, voice.Pitch, voice.WorldPosition ?? FocusCentre));

    /// <summary>Takes one moment of everything drawn in the loaded scenes.</summary>
    internal void Sample(GameEngine engine, float time)
    {
        _stamp++;
        var firstPose = Poses.Count;
        var firstParticle = Particles.Count;
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], time);
        foreach (var t in Tracks)
            if (t.LastSeen != _stamp && float.IsPositiveInfinity(t.Vanish)) t.Vanish = time;
        Frames.Add(new ReplayFrame(time, firstPose, Poses.Count - firstPose, firstParticle, Particles.Count - firstParticle));
    }

    private void Walk(SceneObject o, float time)
    {
        if (!o.ActiveSelf || !o.IsAlive || o.IsDestroyPending) return;
        foreach (var c in o.RenderComponents)
        {
            // The role says the type, so the casts need no checks.
            if (c.RenderRole == RenderRole.Mesh)
            {
                var r = Unsafe.As<MeshRenderer>(c);
                if (r.Enabled && r.Mesh != null && r.ShownInReplay) Record(r, time);
            }
            else if (c.RenderRole == RenderRole.Particles)
            {
                var ps = Unsafe.As<ParticleSystem>(c);
                if (!ps.Enabled || ps.ParticleCount == 0) continue;
                foreach (ref readonly var p in ps.Particles)
                    Particles.Add(new ReplayParticle(p.Position, ps.SizeOf(in p), ReplayParticle.Pack(ps.ColorOf(in p)), p.Rotation, ps.Blend));
            }
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, time);
    }

    private void Record(MeshRenderer r, float time)
    {
        var t = r.Transform;
        var track = r.ReplayTrack;
        if (track == null || track.Recording != this || track.Take != _take || !float.IsPositiveInfinity(track.Vanish))
        {
            // New, or back after it was gone: a track of its own, so each track is seen over one stretch.
            track = new ReplayTrack(r, time, Tracks.Count, this, _take);
            Tracks.Add(track);
            _covered.Add(r);
            r.ReplayTrack = track;
            SetPose(track, t);
            Poses.Add(new ReplayPose(track.Id, track.Position, track.Rotation, track.Scale));
        }
        else if (track.TransformVersion != t.Version)
        {
            var (p, q, s) = (track.Position, track.Rotation, track.Scale);
            var position = t.Position;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            track.TransformVersion = t.Version;
            if (Vector3.DistanceSquared(p, position) > PositionEpsilon * PositionEpsilon
                || 1f - MathF.Abs(Quaternion.Dot(q, rotation)) > RotationEpsilon
                || Vector3.DistanceSquared(s, scale) > ScaleEpsilon * ScaleEpsilon)
            {
                (track.Position, track.Rotation, track.Scale) = (position, rotation, scale);
                Poses.Add(new ReplayPose(track.Id, position, rotation, scale));
            }
        }
        track.LastSeen = _stamp;
    }

    private static void SetPose(ReplayTrack track, Transform t)
    {
        track.Position = t.Position;
        track.Rotation = t.Rotation;
        track.Scale = t.LossyScale;
        track.TransformVersion = t.Version;
    }
}

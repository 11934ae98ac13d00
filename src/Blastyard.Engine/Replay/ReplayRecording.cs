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
    /// <summary>Longest stretch a recording keeps.</summary>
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
    private readonly Dictionary<MeshRenderer, int> _trackOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> _last = new();
    private int _stamp;

    /// <summary>What the replay's camera circles: the middle of the building and how far it reaches.</summary>
    public Vector3 FocusCentre { get; private set; }

    public float FocusRadius { get; private set; }

    /// <summary>Seconds from the first moment to the last.</summary>
    public float Duration => Frames.Count == 0 ? 0f : Frames[^1].Time;

    public int FrameCount => Frames.Count;

    /// <summary>Mesh renderers the recording stands in for while it plays.</summary>
    public IReadOnlyCollection<MeshRenderer> Renderers => _trackOf.Keys;

    /// <summary>True when the recording draws this renderer itself while it plays.</summary>
    public bool Covers(MeshRenderer renderer) => _trackOf.ContainsKey(renderer);

    /// <summary>Bytes the recording's lists hold now (their room, not only what is filled).</summary>
    public long MemoryBytes =>
        (long)Poses.Capacity * ReplayPose.Size
        + (long)Particles.Capacity * Unsafe.SizeOf<ReplayParticle>()
        + (long)Frames.Capacity * Unsafe.SizeOf<ReplayFrame>()
        + (long)Sounds.Capacity * Unsafe.SizeOf<ReplaySound>()
        + (long)Tracks.Count * (TrackBytes + 3 * sizeof(float) * 3)
        + (long)_trackOf.Count * 24;

    // A track object and its slot in the lists and the lookup.
    private const int TrackBytes = 48;

    internal void Clear(Vector3 focusCentre, float focusRadius)
    {
        Tracks.Clear();
        Frames.Clear();
        Poses.Clear();
        Particles.Clear();
        Sounds.Clear();
        _trackOf.Clear();
        _last.Clear();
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
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, Mesh: not null, ShownInReplay: true } r:
                    Record(r, time);
                    break;
                case ParticleSystem { Enabled: true } ps when ps.ParticleCount > 0:
                    foreach (ref readonly var p in ps.Particles)
                        Particles.Add(new ReplayParticle(p.Position, ps.SizeOf(in p), ReplayParticle.Pack(ps.ColorOf(in p)), p.Rotation, ps.Blend));
                    break;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, time);
    }

    private void Record(MeshRenderer r, float time)
    {
        var t = r.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        if (!_trackOf.TryGetValue(r, out var id) || !float.IsPositiveInfinity(Tracks[id].Vanish))
        {
            // New, or back after it was gone: a track of its own, so each track is seen over one stretch.
            id = Tracks.Count;
            Tracks.Add(new ReplayTrack(r, time));
            _trackOf[r] = id;
            _last.Add((position, rotation, scale));
            Poses.Add(new ReplayPose(id, position, rotation, scale));
        }
        else
        {
            var (p, q, s) = _last[id];
            if (Vector3.DistanceSquared(p, position) > PositionEpsilon * PositionEpsilon
                || 1f - MathF.Abs(Quaternion.Dot(q, rotation)) > RotationEpsilon
                || Vector3.DistanceSquared(s, scale) > ScaleEpsilon * ScaleEpsilon)
            {
                _last[id] = (position, rotation, scale);
                Poses.Add(new ReplayPose(id, position, rotation, scale));
            }
        }
        Tracks[id].LastSeen = _stamp;
    }
}

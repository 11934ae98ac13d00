using System.Numerics;
using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering.Animation;

/// <summary>
/// Plays short keyframe clips on its object and the objects below it. A named trigger starts the clip that answers to
/// it from the beginning; one clip plays at a time. Runs on game time, after the frame's physics.
/// </summary>
public sealed class Animator : Component
{
    public AnimationClip[] Clips = [];

    /// <summary>Playback rate; 1 is as authored.</summary>
    public float Speed = 1f;

    private AnimationClip? _clip;
    private float _time;
    private Transform?[] _trackTargets = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => _time;

    public bool IsPlaying => _clip != null;

    /// <summary>Starts the clip that answers to the trigger from its start. An unknown trigger is reported once and ignored.</summary>
    public void SetTrigger(string trigger)
    {
        foreach (var clip in Clips)
            if (clip.TriggerName == trigger)
            {
                Begin(clip);
                return;
            }
        if (_warned.Add(trigger)) Engine.Log.Warning($"Animator on '{Transform.Path}' has no clip for the trigger \"{trigger}\".");
    }

    /// <summary>Starts a clip by its name.</summary>
    public void Play(string clipName)
    {
        var clip = Clips.FirstOrDefault(c => c.Name == clipName)
            ?? throw new ArgumentException($"Animator on '{Transform.Path}' has no clip named \"{clipName}\".", nameof(clipName));
        Begin(clip);
    }

    /// <summary>Stops where it is; the animated objects keep the pose they have.</summary>
    public void Stop() => _clip = null;

    private void Begin(AnimationClip clip)
    {
        _clip = clip;
        _time = 0;
        _trackTargets = clip.Tracks.Select(t => Resolve(t.Path)).ToArray();
        Sample(clip, 0);
        FireEvents(clip, -1f, 0f);
    }

    private Transform? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return Transform;
        var t = Transform.Find(path);
        if (t == null && _warned.Add("path:" + path)) Engine.Log.Warning($"Animator on '{Transform.Path}' finds no object at \"{path}\".");
        return t;
    }

    protected internal override void Update()
    {
        var clip = _clip;
        if (clip == null) return;
        var length = clip.Length;
        var from = _time;
        _time += Engine.Time.DeltaTime * Speed;
        if (_time >= length && clip.Loop && length > 0)
        {
            FireEvents(clip, from, length);
            _time %= length;
            FireEvents(clip, -1f, _time);
            Sample(clip, _time);
            return;
        }
        var to = MathF.Min(_time, length);
        Sample(clip, to);
        FireEvents(clip, from, to);
        if (_time >= length && _clip == clip) _clip = null;
    }

    private void Sample(AnimationClip clip, float time)
    {
        for (var i = 0; i < clip.Tracks.Length; i++)
        {
            var target = i < _trackTargets.Length ? _trackTargets[i] : null;
            if (target == null || !target.SceneObject.IsAlive) continue;
            Apply(clip.Tracks[i], target, time);
        }
    }

    private static void Apply(AnimationTrack track, Transform target, float time)
    {
        var keys = track.Keys;
        if (keys.Length == 0) return;
        var next = 0;
        while (next < keys.Length && keys[next].Time <= time) next++;
        var a = keys[Math.Max(0, next - 1)];
        var b = keys[Math.Min(next, keys.Length - 1)];
        var span = b.Time - a.Time;
        var t = span <= 0 ? 1f : Math.Clamp((time - a.Time) / span, 0f, 1f);
        if (track.Smooth) t = t * t * (3 - 2 * t);
        switch (track.Property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = Vector3.Lerp(a.Value, b.Value, t);
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = EulerMath.FromEuler(Vector3.Lerp(a.Value, b.Value, t));
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = Vector3.Lerp(a.Value, b.Value, t);
                break;
            case AnimatedProperty.Color:
                if (target.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Color = Color.Lerp(a.Color, b.Color, t);
                break;
            case AnimatedProperty.Active:
                // A switch happens at its key, not halfway to the next.
                var at = next == 0 ? keys[0] : keys[next - 1];
                target.SceneObject.SetActive(at.Active);
                break;
        }
    }

    /// <summary>Events with a time in (from, to]; from below zero takes those at zero too.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time <= from || e.Time > to) continue;
            var target = Resolve(e.Path);
            if (target != null) Call(target.SceneObject, e.Method);
            if (_clip != clip) return;
        }
    }

    private void Call(SceneObject target, string method)
    {
        var called = false;
        foreach (var c in target.Components.ToArray())
        {
            var m = FindMethod(c.GetType(), method);
            if (m == null || !c.IsAlive) continue;
            called = true;
            try
            {
                m.Invoke(c, null);
            }
            catch (TargetInvocationException e)
            {
                Engine.Log.Error($"{e.InnerException?.GetType().Name} in animation event {c.GetType().Name}.{method} on '{target.Transform.Path}': {e.InnerException?.Message}");
            }
        }
        if (!called && _warned.Add("method:" + method))
            Engine.Log.Warning($"Animator on '{Transform.Path}': no component on '{target.Transform.Path}' has a method \"{method}\".");
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}

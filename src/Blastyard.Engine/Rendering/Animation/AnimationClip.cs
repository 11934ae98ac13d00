namespace Blastyard.Engine.Rendering.Animation;

/// <summary>A short keyframe animation that an animator starts by its trigger.</summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>The trigger that starts the clip; the clip's name when empty.</summary>
    public string Trigger = "";

    /// <summary>Start over at the end instead of stopping on the last keys.</summary>
    public bool Loop;

    public AnimationTrack[] Tracks = [];

    public AnimationEvent[] Events = [];

    public string TriggerName => string.IsNullOrEmpty(Trigger) ? Name : Trigger;

    /// <summary>Seconds from the start to the last key or event.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var t in Tracks)
                foreach (var k in t.Keys)
                    length = MathF.Max(length, k.Time);
            foreach (var e in Events) length = MathF.Max(length, e.Time);
            return length;
        }
    }
}

namespace Blastyard.Engine.Rendering.Animation;

/// <summary>At a moment of the clip, calls a method without parameters by name on the components of an object.</summary>
public sealed class AnimationEvent
{
    public float Time;

    /// <summary>"/"-path from the animator's object; empty for its own object.</summary>
    public string Path = "";

    public string Method = "";
}

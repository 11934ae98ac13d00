namespace Blastyard.Engine.Rendering.Animation;

/// <summary>Keyframes of one property of one object, the animator's own or one below it.</summary>
public sealed class AnimationTrack
{
    /// <summary>"/"-path from the animator's object to the animated one; empty for the animator's own object.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    /// <summary>Keys in time order.</summary>
    public AnimationKey[] Keys = [];

    /// <summary>Ease in and out between keys instead of moving at a constant rate.</summary>
    public bool Smooth;
}

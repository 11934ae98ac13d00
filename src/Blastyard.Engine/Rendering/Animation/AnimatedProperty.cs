namespace Blastyard.Engine.Rendering.Animation;

/// <summary>What a track of an animation clip moves.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (the key's Value).</summary>
    Position,

    /// <summary>Local rotation as Euler degrees (the key's Value), blended angle by angle.</summary>
    Rotation,

    /// <summary>Local scale (the key's Value).</summary>
    Scale,

    /// <summary>The colour of the object's mesh renderer (the key's Color).</summary>
    Color,

    /// <summary>The object's active flag (the key's Active), switched at each key.</summary>
    Active,
}

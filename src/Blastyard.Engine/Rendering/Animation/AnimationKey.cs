using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering.Animation;

/// <summary>One keyframe: a moment of the clip and the value there. The track's property says which field is read.</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time;

    /// <summary>Position, Euler angles in degrees, or scale.</summary>
    public Vector3 Value;

    public Color Color = Color.White;

    public bool Active = true;
}

using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Physics;

/// <summary>
/// Two bodies that ran into each other in the last physics step: <paramref name="A"/> is the one made first.
/// <paramref name="Normal"/> points from A to B (the way the hit pushed B), <paramref name="Impulse"/> is the solver's
/// normal impulse summed over the touch's points (newton-seconds, as <see cref="Contact.Impulse"/>), and
/// <paramref name="Speed"/> how fast the two closed on each other along the normal just before they met (m/s).
/// </summary>
public readonly record struct Impact(SceneObject A, SceneObject B, Vector3 Point, Vector3 Normal, float Impulse, float Speed)
{
    /// <summary>The object on the other side from <paramref name="obj"/> (null when it is neither).</summary>
    public SceneObject? Other(SceneObject obj) => obj == A ? B : obj == B ? A : null;

    /// <summary>The normal as seen from <paramref name="obj"/>: pointing at it, the way the hit pushed it.</summary>
    public Vector3 NormalOnto(SceneObject obj) => obj == A ? -Normal : Normal;
}

using Blastyard.Engine.Core;

namespace Blastyard.Engine.Fracture;

/// <summary>A small cube of a shattered piece; it removes itself after its lifetime.</summary>
public sealed class Debris : Component
{
    /// <summary>Seconds of game time before the debris is removed.</summary>
    public float Lifetime = 4f;

    protected internal override void Start() => Invoke(() => Destroy(SceneObject), Lifetime);
}

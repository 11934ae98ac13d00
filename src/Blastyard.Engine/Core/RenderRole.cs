namespace Blastyard.Engine.Core;

/// <summary>
/// What the renderer and the replay's recorder look for on a component, found once per type so their walks over
/// thousands of pieces test no types.
/// </summary>
public enum RenderRole : byte
{
    /// <summary>Nothing the renderer reads.</summary>
    None,

    /// <summary>A <see cref="Rendering.MeshRenderer"/> (or a type derived from it).</summary>
    Mesh,

    /// <summary>A <see cref="Rendering.Particles.ParticleSystem"/>.</summary>
    Particles,

    /// <summary>A <see cref="Rendering.Light"/>.</summary>
    Light,

    /// <summary>A <see cref="Rendering.Camera"/>.</summary>
    Camera,
}

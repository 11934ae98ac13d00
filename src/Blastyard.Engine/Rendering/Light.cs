using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering;

/// <summary>A directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Colour of the light that reaches surfaces facing away from the sun.</summary>
    public Color AmbientColor = new(0.45f, 0.5f, 0.6f);

    public bool Shadows = true;
}

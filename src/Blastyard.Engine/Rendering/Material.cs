using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering;

/// <summary>
/// How a surface looks, shared by every renderer that names it: for now a colour. Content files name materials
/// ("Bark", "Leaves"); two renderers that name the same material hold the same object.
/// </summary>
[ContentAsset]
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    /// <summary>Multiplied with the mesh's vertex colours and the renderer's colour.</summary>
    public Color Color { get; set; }

    public override string ToString() => Name;
}

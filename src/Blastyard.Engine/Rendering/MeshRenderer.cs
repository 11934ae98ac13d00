using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform in a colour. The renderer only reads it.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh;

    /// <summary>Colour multiplied with the mesh's vertex colours.</summary>
    public Color Color = Color.White;

    public bool CastShadows = true;

    /// <summary>World-space bounds of the mesh at the object's current transform.</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}

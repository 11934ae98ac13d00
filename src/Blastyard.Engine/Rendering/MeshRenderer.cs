using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform: sub-mesh i in material i, each tinted by <see cref="Color"/>; with no
/// materials the whole mesh is drawn in <see cref="Color"/>. The renderer only reads it.
/// </summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh;

    /// <summary>
    /// One material per sub-mesh of the mesh, shared with every renderer that names the same ones. Sub-meshes past
    /// the end of the list are not drawn. Left empty, a mesh that lists its own material names gets those on creation.
    /// </summary>
    public Material[] Materials = [];

    /// <summary>Colour multiplied with the materials' colours and the mesh's vertex colours.</summary>
    public Color Color = Color.White;

    public bool CastShadows = true;

    /// <summary>Recorded for the instant replay; off for what belongs to the live moment only (the hover preview).</summary>
    public bool ShownInReplay = true;

    /// <summary>Shown in its own colour whatever the light, as a lamp or a lit window is at night.</summary>
    public bool Unlit;

    /// <summary>The replay's recording's track for this renderer, so a moment's walk looks nothing up.</summary>
    internal Replay.ReplayTrack? ReplayTrack;

    /// <summary>World-space bounds of the mesh at the object's current transform.</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>The colour sub-mesh <paramref name="subMesh"/> is drawn in, or null when it has no material and so is not drawn.</summary>
    public Color? SubMeshColor(int subMesh)
    {
        if (Materials.Length == 0) return Color;
        if (subMesh >= Materials.Length) return null;
        return Materials[subMesh] is { } m ? m.Color * Color : Color;
    }

    protected internal override void Awake()
    {
        if (Materials.Length > 0 || Mesh?.MaterialNames is not { Count: > 0 } names) return;
        var found = new Material[names.Count];
        // An empty name is a sub-mesh merged from sources without a material.
        for (var i = 0; i < names.Count; i++)
            found[i] = names[i] == "" ? null! : Engine.Assets.Find<Material>(names[i]) ?? throw new InvalidOperationException(
                $"'{Transform.Path}': mesh \"{Mesh.Name}\" names material \"{names[i]}\" for sub-mesh {i}, and no material has that name.");
        Materials = found;
    }
}

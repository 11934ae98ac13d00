using System.Numerics;
using Blastyard.Engine.Content;

namespace Blastyard.Engine.Rendering;

/// <summary>
/// Triangle mesh data the renderer draws: positions, normals, optional vertex colours, a first UV channel and
/// tangents, and indices (counter-clockwise front faces) split into sub-meshes, one per material of the renderer
/// that shows it. Shared by every renderer that shows it, so the desktop can draw them instanced. Immutable once made.
/// </summary>
[ContentAsset]
public sealed class Mesh
{
    /// <summary>The most vertices 16-bit indices can address.</summary>
    public const int MaxVertices16 = 65536;

    private readonly SubMeshDescriptor[] _subMeshes;

    /// <summary>
    /// Makes a mesh; with no sub-meshes given there is one over all indices and vertices. Each sub-mesh's indices are
    /// checked against its vertex range and its bounds are worked out from them.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color4[]? colors = null,
        Vector2[]? uv = null, Vector4[]? tangents = null, IReadOnlyList<SubMeshDescriptor>? subMeshes = null,
        IndexFormat indexFormat = IndexFormat.UInt16)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh \"{name}\": one normal per vertex is needed ({normals.Length} normals, {vertices.Length} vertices).", nameof(normals));
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"Mesh \"{name}\": one UV per vertex is needed ({uv.Length} UVs, {vertices.Length} vertices).", nameof(uv));
        if (tangents != null && tangents.Length != vertices.Length) throw new ArgumentException($"Mesh \"{name}\": one tangent per vertex is needed ({tangents.Length} tangents, {vertices.Length} vertices).", nameof(tangents));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"Mesh \"{name}\": one colour per vertex is needed ({colors.Length} colours, {vertices.Length} vertices).", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh \"{name}\": indices come in threes ({indices.Length} given).", nameof(indices));
        if (indexFormat == IndexFormat.UInt16 && vertices.Length > MaxVertices16)
            throw new ArgumentException($"Mesh \"{name}\": {vertices.Length:N0} vertices are more than 16-bit indices address ({MaxVertices16:N0}).", nameof(vertices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        UV = uv;
        Tangents = tangents;
        IndexFormat = indexFormat;
        Bounds = BoundsOf(vertices, 0, vertices.Length);
        _subMeshes = subMeshes == null
            ? [Checked(new SubMeshDescriptor(0, indices.Length, VertexCount: vertices.Length), 0)]
            : subMeshes.Select(Checked).ToArray();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    /// <summary>Per-vertex colours multiplied with the renderer's colour, or null for plain white.</summary>
    public Color4[]? Colors { get; }

    /// <summary>The first texture-coordinate channel, or null when the mesh has none.</summary>
    public Vector2[]? UV { get; }

    /// <summary>Per-vertex tangents (w is the bitangent's sign), or null when the mesh has none.</summary>
    public Vector4[]? Tangents { get; }

    public IndexFormat IndexFormat { get; }

    /// <summary>The parts drawn with one material each, in material order.</summary>
    public IReadOnlyList<SubMeshDescriptor> SubMeshes => _subMeshes;

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>
    /// The names of the materials the mesh was made with, one per sub-mesh, when it came from a data file that
    /// lists them (a merged mesh); null otherwise.
    /// </summary>
    public IReadOnlyList<string>? MaterialNames { get; init; }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    public SubMeshDescriptor GetSubMesh(int index) => _subMeshes[index];

    private SubMeshDescriptor Checked(SubMeshDescriptor d, int index)
    {
        string Where() => $"Mesh \"{Name}\", sub-mesh {index}";
        if (d.IndexStart < 0 || d.IndexCount < 0 || d.IndexStart + d.IndexCount > Indices.Length)
            throw new ArgumentException($"{Where()}: indices {d.IndexStart}..{d.IndexStart + d.IndexCount} lie outside the {Indices.Length} the mesh has.");
        if (d.IndexCount % 3 != 0) throw new ArgumentException($"{Where()}: a triangle list needs indices in threes ({d.IndexCount} given).");
        if (d.FirstVertex < 0 || d.VertexCount < 0 || d.FirstVertex + d.VertexCount > Vertices.Length)
            throw new ArgumentException($"{Where()}: vertices {d.FirstVertex}..{d.FirstVertex + d.VertexCount} lie outside the {Vertices.Length} the mesh has.");
        int lo = int.MaxValue, hi = int.MinValue;
        for (var i = d.IndexStart; i < d.IndexStart + d.IndexCount; i++)
        {
            var v = Indices[i] + d.BaseVertex;
            if (v < 0 || v >= Vertices.Length) throw new ArgumentException($"{Where()}: index {i} points at vertex {v}, outside the {Vertices.Length} the mesh has.");
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        if (d.IndexCount == 0) return d with { Bounds = default };
        // A descriptor that names no vertex range gets the one its indices use.
        if (d.VertexCount == 0) d = d with { FirstVertex = lo, VertexCount = hi - lo + 1 };
        else if (lo < d.FirstVertex || hi >= d.FirstVertex + d.VertexCount)
            throw new ArgumentException($"{Where()}: its indices use vertices {lo}..{hi}, outside its range {d.FirstVertex}..{d.FirstVertex + d.VertexCount - 1}.");
        return d with { Bounds = BoundsOf(Vertices, d.FirstVertex, d.VertexCount) };
    }

    private static Bounds BoundsOf(Vector3[] vertices, int first, int count)
    {
        if (count == 0) return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return new Bounds(min, max);
    }

    public override string ToString() => Name;
}

/// <summary>A vertex colour as four bytes.</summary>
public readonly record struct Color4(byte R, byte G, byte B, byte A = 255);

using System.Numerics;
using EngineMesh = Blastyard.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>Uploads each engine mesh to the GPU once and keeps it for as long as the renderer lives.</summary>
internal sealed class MeshUploader : IDisposable
{
    private readonly Dictionary<EngineMesh, RlMesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public RlMesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var m)) return m;
        m = Upload(mesh);
        _uploaded[mesh] = m;
        return m;
    }

    private static RlMesh Upload(EngineMesh source)
    {
        // Indices are 16-bit on the GPU side; a bigger mesh is drawn unindexed.
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        var count = indexed ? source.Vertices.Length : source.Indices.Length;
        var m = new RlMesh(count, source.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        var verts = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        Span<Color> colors = default;
        if (source.Colors != null)
        {
            m.AllocColors();
            colors = m.ColorsAs<Color>();
        }
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : source.Indices[i];
            verts[i] = source.Vertices[v];
            normals[i] = source.Normals[v];
            if (source.Colors != null)
            {
                var c = source.Colors[v];
                colors[i] = new Color(c.R, c.G, c.B, c.A);
            }
        }
        if (indexed)
        {
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (var i = 0; i < source.Indices.Length; i++) idx[i] = (ushort)source.Indices[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded.Values) Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}

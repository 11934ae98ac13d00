using System.Numerics;
using EngineMesh = Blastyard.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>What one draw of a sub-mesh needs: the GPU mesh and the range of it that is the sub-mesh.</summary>
internal readonly record struct GpuSubMesh(RlMesh Mesh, int First, int Count, bool Indexed);

/// <summary>Uploads each engine mesh to the GPU once and keeps it for as long as the renderer lives.</summary>
internal sealed class MeshUploader : IDisposable
{
    private readonly Dictionary<EngineMesh, RlMesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(EngineMesh, int), RlMesh> _unindexedParts = new();

    public int Count => _uploaded.Count;

    /// <summary>The whole mesh, every sub-mesh in one draw.</summary>
    public RlMesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var m)) return m;
        m = Upload(mesh, 0, mesh.Indices.Length);
        _uploaded[mesh] = m;
        return m;
    }

    /// <summary>One sub-mesh: a range of the shared index buffer, or, for a mesh too big for 16-bit indices, a part of its own.</summary>
    public GpuSubMesh Get(EngineMesh mesh, int subMesh)
    {
        var d = mesh.GetSubMesh(subMesh);
        if (Indexed(mesh)) return new GpuSubMesh(Get(mesh), d.IndexStart, d.IndexCount, true);
        if (mesh.SubMeshCount == 1) return new GpuSubMesh(Get(mesh), 0, mesh.Indices.Length, false);
        if (!_unindexedParts.TryGetValue((mesh, subMesh), out var part))
        {
            part = Upload(mesh, d.IndexStart, d.IndexCount, d.BaseVertex);
            _unindexedParts[(mesh, subMesh)] = part;
        }
        return new GpuSubMesh(part, 0, d.IndexCount, false);
    }

    private static bool Indexed(EngineMesh mesh) => mesh.Vertices.Length <= EngineMesh.MaxVertices16;

    /// <summary>
    /// Indices are 16-bit on the GPU side; a bigger mesh is drawn unindexed, from the given index range. Sub-meshes'
    /// base vertices are added into the uploaded indices, since the draw cannot take them.
    /// </summary>
    private static RlMesh Upload(EngineMesh source, int indexStart, int indexCount, int baseVertex = 0)
    {
        var indexed = Indexed(source);
        var count = indexed ? source.Vertices.Length : indexCount;
        var m = new RlMesh(count, indexed ? source.TriangleCount : indexCount / 3);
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
            var v = indexed ? i : source.Indices[indexStart + i] + baseVertex;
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
            foreach (var d in source.SubMeshes)
                for (var i = d.IndexStart; i < d.IndexStart + d.IndexCount; i++) idx[i] = (ushort)(source.Indices[i] + d.BaseVertex);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded.Values) Raylib.UnloadMesh(m);
        foreach (var m in _unindexedParts.Values) Raylib.UnloadMesh(m);
        _uploaded.Clear();
        _unindexedParts.Clear();
    }
}

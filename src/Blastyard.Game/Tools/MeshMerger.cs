using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Tools;

/// <summary>
/// Merges the meshes of every object under the listed roots into one new mesh with one sub-mesh per material, on a
/// new object at the scene's top level. The merged geometry is relative to the pivot's position, so the new object
/// lines up with its sources once placed there. The sources are only read. Each <see cref="Merge"/> builds a new
/// mesh and object; nothing is kept between calls.
/// </summary>
public sealed class MeshMerger : Component
{
    [Serialized] internal Transform?[] _mergeObjects = [];
    [Serialized] internal Transform? _meshPivot;

    // Save properties
    [Serialized] internal string _objectName;

    public MeshMerger() => _objectName = "MergedObject";

    /// <summary>Everything merged for one material: the group's own vertices and its indices into them.</summary>
    private readonly record struct SubMeshInfo(
        List<Vector3> Vertices,
        List<Vector2> UV,
        List<Vector4> Tangents,
        List<Vector3> Normals,
        List<int> TriangleIndexes,
        Material? VerticesMaterial);

    /// <summary>Runs the merge. A source that cannot be merged stops it with a <see cref="MeshMergeException"/> before anything is created.</summary>
    public void Merge() => MergeToObject();

    /// <summary>The merge of <see cref="Merge"/>, handing back the new object.</summary>
    public SceneObject MergeToObject()
    {
        var roots = _mergeObjects ?? [];
        for (var i = 0; i < roots.Length; i++)
            if (roots[i] is not { } r || !r.SceneObject.IsAlive)
                throw new MeshMergeException($"{Where()}: slot {i} of the objects to merge is empty.");
        var targets = GetTargetTranforms(roots!).Distinct().ToArray();
        CheckSources(targets);

        var groups = new List<SubMeshInfo>();
        foreach (var t in targets)
        {
            var renderer = t.SceneObject.GetComponent<MeshRenderer>()!;
            var mesh = renderer.Mesh!;
            var materials = renderer.Materials;
            var offset = t.Position - _meshPivot!.Position;
            var scale = GetGlobalScale(t);
            var rotation = t.Rotation;
            var descriptors = mesh.SubMeshes.ToArray();
            for (var i = 0; i < materials.Length; i++)
            {
                var d = descriptors[i];
                var positions = new List<Vector3>(d.VertexCount);
                var uvs = new List<Vector2>(d.VertexCount);
                var tangents = new List<Vector4>(d.VertexCount);
                var normals = new List<Vector3>(d.VertexCount);
                for (var v = d.FirstVertex; v < d.FirstVertex + d.VertexCount; v++)
                {
                    positions.Add(RotateAndScaleVerticle(mesh.Vertices[v], rotation, scale, Vector3.Zero) + offset);
                    uvs.Add(mesh.UV![v]);
                    var tg = mesh.Tangents![v];
                    var turned = RotateAndScaleVerticle(new Vector3(tg.X, tg.Y, tg.Z), rotation, Vector3.One, Vector3.Zero);
                    tangents.Add(new Vector4(turned, tg.W));
                    normals.Add(RotateAndScaleVerticle(mesh.Normals[v], rotation, Vector3.One, Vector3.Zero));
                }
                var indices = new List<int>(d.IndexCount);
                for (var k = d.IndexStart; k < d.IndexStart + d.IndexCount; k++) indices.Add(mesh.Indices[k] + d.BaseVertex - d.FirstVertex);

                var g = groups.FindIndex(x => ReferenceEquals(x.VerticesMaterial, materials[i]));
                if (g < 0)
                {
                    groups.Add(new SubMeshInfo(positions, uvs, tangents, normals, indices, materials[i]));
                    continue;
                }
                var group = groups[g];
                var before = group.Vertices.Count;
                foreach (var index in indices) group.TriangleIndexes.Add(index + before);
                group.Vertices.AddRange(positions);
                group.UV.AddRange(uvs);
                group.Tangents.AddRange(tangents);
                group.Normals.AddRange(normals);
            }
        }

        var outVertices = new List<Vector3>();
        var outIndices = new List<int>();
        var outUv = new List<Vector2>();
        var outTangents = new List<Vector4>();
        var outNormals = new List<Vector3>();
        var outMaterials = new Material?[groups.Count];
        var outDescriptors = new SubMeshDescriptor[groups.Count];
        for (var k = 0; k < groups.Count; k++)
        {
            var group = groups[k];
            var v = outVertices.Count;
            var start = outIndices.Count;
            outMaterials[k] = group.VerticesMaterial;
            foreach (var index in group.TriangleIndexes) outIndices.Add(index + v);
            outVertices.AddRange(group.Vertices);
            outUv.AddRange(group.UV);
            outTangents.AddRange(group.Tangents);
            outNormals.AddRange(group.Normals);
            outDescriptors[k] = new SubMeshDescriptor(start, group.TriangleIndexes.Count, MeshTopology.Triangles,
                BaseVertex: 0, FirstVertex: v, VertexCount: group.Vertices.Count);
        }

        var merged = CreateMesh(outVertices.ToArray(), outIndices.ToArray(), outUv.ToArray(), outTangents.ToArray(), outNormals.ToArray(), outDescriptors);
        return CreateObject(merged, outMaterials!);
    }

    /// <summary>The objects at or below the given ones that carry a mesh, each before its descendants; inactive ones too.</summary>
    public Transform[] GetTargetTranforms(Transform[] transforms)
    {
        var found = new List<Transform>();
        foreach (var t in transforms)
        {
            // The engine has no separate mesh filter: the renderer carries the mesh.
            if (t.SceneObject.GetComponent<MeshRenderer>() != null) found.Add(t);
            var children = new Transform[t.ChildCount];
            for (var i = 0; i < children.Length; i++) children[i] = t.GetChild(i);
            found.AddRange(GetTargetTranforms(children));
        }
        return found.ToArray();
    }

    /// <summary>The product of the local scales up to the top; the parents' rotations are left out.</summary>
    public static Vector3 GetGlobalScale(Transform transform) =>
        transform.Parent == null ? transform.LocalScale : transform.LocalScale * GetGlobalScale(transform.Parent);

    /// <summary>pivot + rotation × (verticle ⊙ scale − pivot).</summary>
    public static Vector3 RotateAndScaleVerticle(Vector3 verticle, Quaternion rotation, Vector3 scale, Vector3 pivot) =>
        pivot + Vector3.Transform(verticle * scale - pivot, rotation);

    private Mesh CreateMesh(Vector3[] vertices, int[] triangles, Vector2[] uv, Vector4[] tangents, Vector3[] normals, SubMeshDescriptor[] subMeshDescriptors) =>
        new(_objectName + "Mesh", vertices, normals, triangles, uv: uv, tangents: tangents, subMeshes: subMeshDescriptors);

    private SceneObject CreateObject(Mesh mesh, Material[] materials)
    {
        var o = new SceneObject(_objectName);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return o;
    }

    /// <summary>Everything that would stop the merge halfway is found before anything is made.</summary>
    private void CheckSources(Transform[] targets)
    {
        if (targets.Length > 0 && (_meshPivot == null || !_meshPivot.SceneObject.IsAlive))
            throw new MeshMergeException($"{Where()}: no pivot is set, and {targets.Length} objects are to be merged.");
        var vertices = 0;
        foreach (var t in targets)
        {
            var path = t.Path;
            // Every collected object carries a renderer, since that is where it was found.
            var renderer = t.SceneObject.GetComponent<MeshRenderer>()!;
            var mesh = renderer.Mesh ?? throw new MeshMergeException($"{Where()}: '{path}' has a mesh renderer without a mesh.");
            var materials = renderer.Materials;
            if (materials.Length > mesh.SubMeshCount)
                throw new MeshMergeException($"{Where()}: '{path}' has {materials.Length} materials and its mesh \"{mesh.Name}\" only {mesh.SubMeshCount} sub-meshes.");
            for (var i = 0; i < materials.Length; i++)
            {
                var d = mesh.GetSubMesh(i);
                var end = d.FirstVertex + d.VertexCount;
                void Need(int? length, string what)
                {
                    if ((length ?? 0) < end)
                        throw new MeshMergeException($"{Where()}: '{path}': mesh \"{mesh.Name}\" has {length ?? 0} {what} and sub-mesh {i} uses vertices up to {end} (every merged mesh needs UVs, tangents and normals).");
                }
                Need(mesh.UV?.Length, "UVs");
                Need(mesh.Tangents?.Length, "tangents");
                Need(mesh.Normals.Length, "normals");
                vertices += d.VertexCount;
                if (vertices > Mesh.MaxVertices16)
                    throw new MeshMergeException($"{Where()}: '{path}' takes the merged mesh to {vertices:N0} vertices, past the {Mesh.MaxVertices16:N0} that 16-bit indices address; merge fewer objects at a time.");
            }
        }
    }

    private string Where() => $"Mesh merger on '{Transform.Path}'";
}

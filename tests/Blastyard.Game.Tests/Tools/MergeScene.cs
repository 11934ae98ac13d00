using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tools;

namespace Blastyard.Game.Tests.Tools;

/// <summary>A fresh program with two materials, small meshes to merge and a merger whose pivot sits at the origin.</summary>
internal sealed class MergeScene : IDisposable
{
    public readonly Material A = new("A", Color.Red);
    public readonly Material B = new("B", Color.Blue);

    public MergeScene()
    {
        Host = GameTestHost.Create();
        Pivot = new SceneObject("Pivot").Transform;
        Merger = new SceneObject("Merger").AddComponent<MeshMerger>();
        Merger._meshPivot = Pivot;
        Merger._objectName = "Scenery";
    }

    public GameTestHost Host { get; }

    public MeshMerger Merger { get; }

    public Transform Pivot { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>
    /// A mesh of one triangle per sub-mesh: sub-mesh k has vertices (k, 0, 0), (k, 1, 0), (k, 0, 1), normals +x,
    /// tangents +y with w −1, and UVs (k, 0), (k, 1), (k, 2). Later sub-meshes address their vertices through the base vertex.
    /// </summary>
    public static Mesh Triangles(int subMeshes, string name = "Tri")
    {
        var v = new List<Vector3>();
        var subs = new List<SubMeshDescriptor>();
        var idx = new List<int>();
        for (var k = 0; k < subMeshes; k++)
        {
            v.AddRange([new(k, 0, 0), new(k, 1, 0), new(k, 0, 1)]);
            subs.Add(new SubMeshDescriptor(idx.Count, 3, BaseVertex: k * 3, FirstVertex: k * 3, VertexCount: 3));
            idx.AddRange([0, 1, 2]);
        }
        var n = v.Count;
        return new Mesh(name, v.ToArray(), Enumerable.Repeat(Vector3.UnitX, n).ToArray(), idx.ToArray(),
            uv: Enumerable.Range(0, n).Select(i => new Vector2(i / 3, i % 3)).ToArray(),
            tangents: Enumerable.Repeat(new Vector4(0, 1, 0, -1), n).ToArray(),
            subMeshes: subs);
    }

    public MeshRenderer Source(string name, Transform? parent, Mesh? mesh, params Material?[] materials)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials!;
        return r;
    }

    public void List(params Transform?[] roots) => Merger._mergeObjects = roots;

    /// <summary>Merges and returns the new object's renderer.</summary>
    public MeshRenderer Merge() => Merger.MergeToObject().GetComponent<MeshRenderer>()!;

    public int ObjectCount => Engine.AllObjects().Count();

    public void Dispose() => Host.Dispose();
}

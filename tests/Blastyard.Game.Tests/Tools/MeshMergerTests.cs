/*
 * Exercises the mesh merger through MergeScene: a test builds source renderers, lists their roots,
 * merges, and inspects the mesh and materials of the new object. The merged mesh has one sub-mesh
 * per distinct material, and its vertices are scaled and turned as in the world but measured from
 * the pivot. A source that can't be merged must stop the work before an object is made, which is
 * checked by counting objects before and after. The pivot and the list have to be set before the
 * merge, which works from both.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Tools;

namespace Blastyard.Game.Tests.Tools;

public class MeshMergerTests
{
    [Fact]
    public void SharedMaterial_TwoObjects_OneSubMeshWithTheSecondsIndicesShifted()
    {
        using var s = new MergeScene();
        var first = s.Source("First", null, MergeScene.Triangles(1), s.A);
        var second = s.Source("Second", null, MergeScene.Triangles(1), s.A);
        second.Transform.Position = new Vector3(0, 0, 5);
        s.List(first.Transform, second.Transform);

        var merged = s.Merge();

        var mesh = merged.Mesh!;
        Assert.Equal("SceneryMesh", mesh.Name);
        Assert.Equal([s.A], merged.Materials);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.Indices);
        // Bounds are blanked so that the comparison covers only the topology and the ranges: 6
        // indices from index 0 and 6 vertices from vertex 0.
        Assert.Equal(new SubMeshDescriptor(0, 6, MeshTopology.Triangles, 0, 0, 6), mesh.GetSubMesh(0) with { Bounds = default });
        // Vertex 4 is vertex 1 of the second object, (0, 1, 0), moved by that object's position
        // (0, 0, 5); the pivot is at the origin and takes nothing off.
        Assert.Equal(new Vector3(0, 1, 5), mesh.Vertices[4]);
    }

    [Fact]
    public void MaterialsAB_ThenBA_GroupInOrderOfFirstAppearance()
    {
        using var s = new MergeScene();
        var first = s.Source("First", null, MergeScene.Triangles(2), s.A, s.B);
        var second = s.Source("Second", null, MergeScene.Triangles(2), s.B, s.A);
        second.Transform.Position = new Vector3(10, 0, 0);
        s.List(first.Transform, second.Transform);

        var merged = s.Merge();

        var mesh = merged.Mesh!;
        Assert.Equal([s.A, s.B], merged.Materials);
        // A: the first's sub-mesh 0 (x = 0), then the second's sub-mesh 1 (x = 1, moved by 10).
        Assert.Equal([0f, 0f, 0f, 11f, 11f, 11f, 1f, 1f, 1f, 10f, 10f, 10f], mesh.Vertices.Select(v => v.X));
        // The sources store 0, 1, 2 for both sub-meshes and reach the later one through its base
        // vertex, so the merge has to resolve that base and then shift by the vertices already
        // gathered.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], mesh.Indices);
        // B starts at index 6 and vertex 6 because the two triangles of A, one from each object,
        // come first.
        Assert.Equal([(0, 6, 0, 6), (6, 6, 6, 6)], mesh.SubMeshes.Select(d => (d.IndexStart, d.IndexCount, d.FirstVertex, d.VertexCount)));
        Assert.Equal(new Vector2(1, 0), mesh.UV![3]); // UVs come along unchanged
    }

    [Fact]
    public void ListedWithItsParent_AChildIsMergedOnce_AndAChildOnlyMeshIsFound()
    {
        using var s = new MergeScene();
        var group = new SceneObject("Trees").Transform; // no mesh of its own
        var tree = s.Source("Tree", group, MergeScene.Triangles(1), s.A);
        var leaves = s.Source("Leaves", tree.Transform, MergeScene.Triangles(1), s.B);
        // The three entries overlap on purpose: the group already covers the tree and the leaves,
        // and the tree covers the leaves again.
        s.List(group, leaves.Transform, tree.Transform);

        var merged = s.Merge();

        Assert.Equal(6, merged.Mesh!.Vertices.Length);
        Assert.Equal([s.A, s.B], merged.Materials);
        // The target list itself keeps the repeats: the group yields tree and leaves, the leaves
        // yield themselves, the tree yields itself and the leaves. Dropping repeats happens later
        // in the merge, hence 6 vertices above and not 15.
        Assert.Equal([tree.Transform, leaves.Transform, leaves.Transform, tree.Transform, leaves.Transform],
            s.Merger.GetTargetTranforms([group, leaves.Transform, tree.Transform]));
    }

    [Fact]
    public void SingleSourceAtThePivot_PositionsComeOutUnchanged_AndTheObjectStaysAtTheOrigin()
    {
        using var s = new MergeScene();
        s.Pivot.Position = new Vector3(3, 4, 5);
        var cube = s.Source("Cube", null, Primitives.Cube, s.A);
        cube.Transform.Position = new Vector3(3, 4, 5);
        s.List(cube.Transform);

        var merged = s.Merge();

        // Cube and pivot share one position, so the offset is zero and the vertices can be
        // compared exactly, without a tolerance.
        Assert.Equal(Primitives.Cube.Vertices, merged.Mesh!.Vertices);
        Assert.Equal(Primitives.Cube.Normals, merged.Mesh.Normals);
        // The vertices are relative to the pivot, yet the object isn't moved there. Whoever calls
        // the merger has to place it, as SceneryMerge does.
        Assert.Equal(Vector3.Zero, merged.Transform.Position);
        Assert.Null(merged.Transform.Parent);
    }

    [Fact]
    public void ScaledParentTurnedQuarterAboutY_ChildScale_2_3_1_AppliedBeforeTheChildsWorldRotation()
    {
        using var s = new MergeScene();
        s.Pivot.Position = new Vector3(1, 0, 0);
        var parent = new SceneObject("Fence").Transform;
        parent.LocalScale = new Vector3(2, 1, 1);
        parent.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        parent.Position = new Vector3(5, 0, 0);
        var post = s.Source("Post", parent, Primitives.Cube, s.A);
        // The post has a scale but no rotation of its own, so scaling by the combined factors and
        // then turning equals its full transform. A child turned under an unevenly scaled parent
        // would be sheared, which a scale followed by a rotation can't reproduce.
        post.Transform.LocalScale = new Vector3(1, 3, 1);
        s.List(parent);

        var v = s.Merge().Mesh!.Vertices;

        // Corner (½, ½, ½) scaled to (1, 1.5, ½), then a quarter turn about y takes +z to +x; offset 5 − 1 along x.
        var corner = Array.IndexOf(Primitives.Cube.Vertices, new Vector3(0.5f));
        AssertClose(new Vector3(4.5f, 1.5f, -1f), v[corner]);
        // Under this parent the merged mesh placed at the pivot covers its source exactly.
        for (var i = 0; i < v.Length; i++) AssertClose(post.Transform.TransformPoint(Primitives.Cube.Vertices[i]), v[i] + s.Pivot.Position);
        // Scales multiply down the parent chain: (2, 1, 1) times (1, 3, 1) gives (2, 3, 1).
        Assert.Equal(new Vector3(2, 3, 1), MeshMerger.GetGlobalScale(post.Transform));
    }

    [Theory]
    [InlineData(2f, 3f, 1f)]
    [InlineData(-2f, 1f, 1f)]
    [InlineData(1f, -1f, -4f)]
    public void OddScale_NormalsAndTangentsOnlyTurn_AndWindingIsKept(float x, float y, float z)
    {
        using var s = new MergeScene();
        var source = s.Source("Sign", null, MergeScene.Triangles(1), s.A);
        source.Transform.LocalScale = new Vector3(x, y, z);
        source.Transform.Rotation = EulerMath.FromEuler(0, 0, 90);
        s.List(source.Transform);

        var mesh = s.Merge().Mesh!;

        // The expected directions come from the rotation alone. Dividing by the scale or flipping
        // for a negative factor would change them, and the merge does neither.
        var turn = EulerMath.FromEuler(0, 0, 90);
        AssertClose(Vector3.Transform(Vector3.UnitX, turn), mesh.Normals[0]);
        AssertClose(Vector3.Transform(Vector3.UnitY, turn), new Vector3(mesh.Tangents![0].X, mesh.Tangents[0].Y, mesh.Tangents[0].Z));
        // W holds the handedness of the tangent frame and stays −1 even in the mirrored case (−2,
        // 1, 1), just as the index order stays 0, 1, 2.
        Assert.Equal(-1f, mesh.Tangents[0].W);
        Assert.Equal([0, 1, 2], mesh.Indices);
    }

    [Theory]
    [InlineData(false)] // nothing listed
    [InlineData(true)] // listed, but nothing below carries a mesh
    public void NothingToMerge_MakesAnEmptyMeshOnANamedObject_EvenWithoutAPivot(bool listGroup)
    {
        using var s = new MergeScene();
        // The pivot matters only once there is something to merge: here its absence is accepted,
        // while the "no pivot" case of Failures, with two sources, throws.
        s.Merger._meshPivot = null;
        if (listGroup)
        {
            var group = new SceneObject("Empty").Transform;
            new SceneObject("Child").Transform.SetParent(group);
            s.List(group);
        }

        var merged = s.Merge();

        Assert.Equal("Scenery", merged.SceneObject.Name);
        Assert.Empty(merged.Mesh!.Vertices);
        Assert.Equal(0, merged.Mesh.SubMeshCount);
        Assert.Empty(merged.Materials);
    }

    [Fact]
    public void MergeTwice_TwoObjectsOfTheSameName_SourcesUntouched()
    {
        using var s = new MergeScene();
        var source = s.Source("Lamp", null, MergeScene.Triangles(2), s.A); // fewer materials than sub-meshes: the second is left out
        s.List(source.Transform);

        // Each call builds a new object with a mesh of its own and neither reuses nor removes the
        // earlier one, so calling twice leaves two copies in the scene.
        s.Merger.Merge();
        s.Merger.Merge();

        var made = s.Engine.AllObjects().Where(o => o.Name == "Scenery").ToList();
        Assert.Equal(2, made.Count);
        Assert.NotSame(made[0].GetComponent<MeshRenderer>()!.Mesh, made[1].GetComponent<MeshRenderer>()!.Mesh);
        // The source mesh has 6 vertices in two sub-meshes, but its single material brings along
        // only the first sub-mesh, which has 3.
        Assert.Equal(3, made[0].GetComponent<MeshRenderer>()!.Mesh!.Vertices.Length);
        // The merger leaves its sources drawing; switching them off is the work of SceneryMerge.
        Assert.True(source.Enabled);
        Assert.Equal([s.A], source.Materials);
    }

    /// <summary>
    /// The first string picks the fault that the test below sets up, the second is a fragment its
    /// exception message must contain. Slots are counted from zero, so slot 1 is the second of the
    /// two listed.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "empty slot", "slot 1 of the objects to merge is empty" },
        { "no mesh", "'Broken' has a mesh renderer without a mesh" },
        { "too many materials", "'Broken' has 3 materials and its mesh \"Tri\" only 2 sub-meshes" },
        { "no UVs", "'Broken': mesh \"Bare\" has 0 UVs" },
        { "no tangents", "'Broken': mesh \"Bare\" has 0 tangents" },
        { "no pivot", "no pivot is set, and 2 objects are to be merged" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void BrokenSource_StopsTheMergeBeforeAnythingIsMade(string fault, string message)
    {
        using var s = new MergeScene();
        var good = s.Source("Good", null, MergeScene.Triangles(1), s.A);
        // In the "no UVs" case this mesh lacks tangents too and must still be reported for its
        // UVs, so that check comes first. The "no tangents" case therefore gets UVs, or it would
        // never reach the second check.
        var bare = new Mesh("Bare", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2],
            uv: fault == "no tangents" ? [Vector2.Zero, Vector2.Zero, Vector2.Zero] : null);
        // The last arm serves "empty slot" and "no pivot", where the object itself is sound and
        // the fault is added further down.
        var broken = fault switch
        {
            "no mesh" => s.Source("Broken", null, null, s.A),
            "too many materials" => s.Source("Broken", null, MergeScene.Triangles(2), s.A, s.B, s.A),
            "no UVs" or "no tangents" => s.Source("Broken", null, bare, s.B),
            _ => s.Source("Broken", null, MergeScene.Triangles(1), s.B),
        };
        // The sound object is listed first, so a merge that created things while walking the list
        // would already have made something when it met the fault.
        s.List(good.Transform, fault == "empty slot" ? null : broken.Transform);
        if (fault == "no pivot") s.Merger._meshPivot = null;
        // Counted after the sources exist and just before the merge, so a difference can come only
        // from the merge.
        var objects = s.ObjectCount;

        var e = Assert.Throws<MeshMergeException>(() => s.Merger.Merge());

        Assert.Contains(message, e.Message);
        Assert.StartsWith("Mesh merger on 'Merger'", e.Message);
        Assert.Equal(objects, s.ObjectCount);
    }

    [Theory]
    [InlineData(32768, true)] // exactly 65,536 vertices: the most 16-bit indices address
    [InlineData(32769, false)]
    public void VertexLimit_PassingIt_StopsNamingTheObjectThatCrossedIt(int verticesEach, bool merges)
    {
        using var s = new MergeScene();
        // One triangle is enough, because the limit goes by the sub-mesh's VertexCount and not by
        // its indices: 2 × 32,768 = 65,536 passes, 2 × 32,769 = 65,538 doesn't.
        var big = new Mesh("Big", new Vector3[verticesEach], new Vector3[verticesEach], [0, 1, 2],
            uv: new Vector2[verticesEach], tangents: new Vector4[verticesEach],
            subMeshes: [new SubMeshDescriptor(0, 3, VertexCount: verticesEach)]);
        var first = s.Source("Block 1", null, big, s.A);
        // The second block has another material, which shows that the limit holds for the whole
        // merged mesh and not for each sub-mesh.
        var second = s.Source("Block 2", null, big, s.B);
        s.List(first.Transform, second.Transform);
        var objects = s.ObjectCount;

        if (merges)
        {
            Assert.Equal(65536, s.Merge().Mesh!.Vertices.Length);
            return;
        }
        var e = Assert.Throws<MeshMergeException>(() => s.Merger.Merge());
        // Block 1 alone stays below the limit, so the message has to name Block 2, with the total
        // reached after adding it.
        Assert.Contains("'Block 2' takes the merged mesh to 65,538 vertices", e.Message);
        Assert.Equal(objects, s.ObjectCount);
    }

    /// <summary>
    /// Rotations leave rounding errors in the floats, so vectors count as equal when they are less
    /// than 0.0001 apart.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

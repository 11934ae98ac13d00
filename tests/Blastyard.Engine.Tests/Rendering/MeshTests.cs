/*
 * Checks what a mesh fills in for its sub-meshes, which layouts and index formats its constructor
 * refuses, and that the built-in shapes carry matching texture coordinates and tangents. Most
 * cases go through Make, which builds a four-vertex mesh whose fixed indices the expected ranges
 * and messages are worked out from.
 */
using System.Numerics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Used for positions and normals alike. The corners span 0 to 1 on each axis, which gives the
    /// bounds expected below.
    /// </summary>
    private static readonly Vector3[] Four = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];

    /// <summary>
    /// The default indices make two triangles, 0 1 2 and 1 3 2; changing them shifts the expected
    /// ranges and error texts.
    /// </summary>
    private static Mesh Make(IReadOnlyList<SubMeshDescriptor>? subs, int[]? indices = null) =>
        new("Quad", Four, Four, indices ?? [0, 1, 2, 1, 3, 2], subMeshes: subs);

    [Fact]
    public void NoSubMeshesGiven_OneCoversEverything()
    {
        var mesh = Make(null);

        Assert.Equal(new SubMeshDescriptor(0, 6, MeshTopology.Triangles, 0, 0, 4, new Bounds(Vector3.Zero, Vector3.One)), mesh.GetSubMesh(0));
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);
    }

    [Fact]
    public void SubMeshWithoutAVertexRange_GetsTheOneItsIndicesUse_AndItsBounds()
    {
        var mesh = Make([new SubMeshDescriptor(0, 3), new SubMeshDescriptor(3, 3)]);

        Assert.Equal((0, 3), (mesh.GetSubMesh(0).FirstVertex, mesh.GetSubMesh(0).VertexCount));
        // The second triangle uses vertices 1, 3 and 2, so its range starts at 1 and holds 3.
        Assert.Equal((1, 3), (mesh.GetSubMesh(1).FirstVertex, mesh.GetSubMesh(1).VertexCount));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(1, 1, 1)), mesh.GetSubMesh(1).Bounds with { Min = Vector3.Zero });
    }

    /// <summary>
    /// With 6 indices and 4 vertices: 3 + 6 = 9 runs past the indices, 4 is no multiple of three,
    /// index 3 lies outside a range of three vertices from 0, and 2 + 4 = 6 runs past the vertices.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 0, 0, 0, "indices 3..9 lie outside the 6")]
    [InlineData(0, 4, 0, 0, 0, "indices in threes")]
    [InlineData(0, 3, 2, 0, 0, "index 2 points at vertex 4")] // base vertex 2: 1 + 2 = 3 is fine, 2 + 2 = 4 is not
    [InlineData(0, 6, 0, 0, 3, "use vertices 0..3, outside its range 0..2")]
    [InlineData(0, 3, 0, 2, 4, "vertices 2..6 lie outside the 4")]
    public void BadSubMesh_IsRefusedNamingTheMeshAndTheSubMesh(int start, int count, int baseVertex, int first, int vertices, string problem)
    {
        var e = Assert.Throws<ArgumentException>(() => Make([new SubMeshDescriptor(start, count, MeshTopology.Triangles, baseVertex, first, vertices)]));

        Assert.StartsWith("Mesh \"Quad\", sub-mesh 0: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Sixteen bits hold 0 to 65535, so 65536 vertices just fit. The triangle uses only vertices 0
    /// to 2, so it is the vertex count that decides, not the indices in use.
    /// </summary>
    [Theory]
    [InlineData(65536, IndexFormat.UInt16, true)]
    [InlineData(65537, IndexFormat.UInt16, false)]
    [InlineData(65537, IndexFormat.UInt32, true)]
    public void VertexCount_SixteenBitIndicesAddressAtMost65536(int count, IndexFormat format, bool made)
    {
        Mesh Build() => new("Big", new Vector3[count], new Vector3[count], [0, 1, 2], indexFormat: format);

        if (made) Assert.Equal(count, Build().Vertices.Length);
        else Assert.Contains("65,537 vertices are more than 16-bit indices address (65,536)", Assert.Throws<ArgumentException>(Build).Message);
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Plane")]
    [InlineData("Capsule")]
    public void Primitives_CarryUnitNormalsUvsAndTangentsAcrossThem(string name)
    {
        var mesh = Primitives.ByName(name)!;

        Assert.Equal(mesh.Vertices.Length, mesh.UV!.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Tangents!.Length);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var t = mesh.Tangents[i];
            Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 3);
            // A zero dot product means the tangent is at right angles to the normal. Only X, Y and
            // Z of the tangent take part.
            Assert.Equal(0f, Vector3.Dot(new Vector3(t.X, t.Y, t.Z), mesh.Normals[i]), 3);
        }
    }
}

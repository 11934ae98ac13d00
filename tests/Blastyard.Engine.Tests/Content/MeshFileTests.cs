/*
 * Checks that a mesh written by MeshFile.Write can be named by a scene and comes back unchanged,
 * and that a bad mesh file is refused with a message naming file and field. Two tests go the whole
 * way: they lay out a content folder in a TempFolder, write the mesh, start a GameEngine on the
 * folder, register materials and load scene 0. The folder has to be filled before the engine is
 * made, and the materials registered before the load, which looks them up by name. The third test
 * skips the engine and hands hand-built JSON straight to MeshFile.ParseText.
 */
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Tests.Persistence;

namespace Blastyard.Engine.Tests.Content;

public class MeshFileTests
{
    /// <summary>
    /// Two separate triangles with one sub-mesh each: indices 0 to 2 use vertices 0 to 2, indices 3
    /// to 5 use vertices 3 to 5. Steps of 0.1 have no exact binary form, so the later equality
    /// checks fail if the file rounds the numbers it stores.
    /// </summary>
    private static Mesh TwoParts() => new("SceneryMesh",
        [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(5, 0, 0), new(6, 0, 0), new(5, 1.25f, 0.1f)],
        Enumerable.Repeat(Vector3.UnitZ, 6).ToArray(),
        [0, 1, 2, 3, 4, 5],
        uv: Enumerable.Range(0, 6).Select(i => new Vector2(i * 0.1f, 1 - i * 0.1f)).ToArray(),
        tangents: Enumerable.Repeat(new Vector4(1, 0, 0, -1), 6).ToArray(),
        subMeshes: [new SubMeshDescriptor(0, 3, FirstVertex: 0, VertexCount: 3), new SubMeshDescriptor(3, 3, FirstVertex: 3, VertexCount: 3)]);

    /// <summary>
    /// The scene names only the mesh and no materials, so what the renderer holds after the load
    /// has to come from the names in the mesh file.
    /// </summary>
    [Fact]
    public void WrittenAndNamedByAScene_ComesBackTheSameWithItsMaterials()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "scenes.json"), """{ "scenes": ["Scenes/Yard.scene.json"] }""");
        Directory.CreateDirectory(Path.Combine(dir.Path, "Scenes"));
        File.WriteAllText(Path.Combine(dir.Path, "Scenes", "Yard.scene.json"), """
            { "objects": [ { "name": "Scenery", "components": [ { "type": "MeshRenderer", "Mesh": "Meshes/Yard" } ] } ] }
            """);
        var source = TwoParts();
        // The Meshes folder is not created here, so Write has to create it. The material names go
        // by sub-mesh: "Bark" belongs to sub-mesh 0 and "Leaves" to sub-mesh 1.
        MeshFile.Write(Path.Combine(dir.Path, "Meshes", "Yard.mesh.json"), source, ["Bark", "Leaves"], "merged scenery of Yard");
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, ContentRoot = dir.Path });
        var bark = new Material("Bark", Color.Red);
        var leaves = new Material("Leaves", Color.Green);
        engine.Assets.Register("Bark", bark);
        engine.Assets.Register("Leaves", leaves);

        engine.Scenes.LoadNow(0);

        var r = engine.Find("Scenery")!.GetComponent<MeshRenderer>()!;
        var mesh = r.Mesh!;
        // The order counts: swapped materials would paint the sub-meshes the wrong way round.
        Assert.Equal([bark, leaves], r.Materials);
        Assert.Equal(source.Vertices, mesh.Vertices);
        Assert.Equal(source.Normals, mesh.Normals);
        Assert.Equal(source.UV, mesh.UV);
        Assert.Equal(source.Tangents, mesh.Tangents);
        Assert.Equal(source.Indices, mesh.Indices);
        Assert.Equal(source.SubMeshes, mesh.SubMeshes);
        Assert.Equal("SceneryMesh", mesh.Name);
    }

    /// <summary>
    /// A mesh file that is well formed but names an unregistered material must fail the scene load,
    /// and the message must point at the mesh file, not at the scene that uses it.
    /// </summary>
    [Fact]
    public void NamedByAScene_WithAMaterialTheGameLacks_IsAContentErrorOfTheMeshFile()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "scenes.json"), """{ "scenes": ["Scenes/Yard.scene.json"] }""");
        Directory.CreateDirectory(Path.Combine(dir.Path, "Scenes"));
        File.WriteAllText(Path.Combine(dir.Path, "Scenes", "Yard.scene.json"), """
            { "objects": [ { "name": "Scenery", "components": [ { "type": "MeshRenderer", "Mesh": "Meshes/Yard" } ] } ] }
            """);
        // "Moss" is the second name and is never registered, hence materials[1] in the expected
        // message.
        MeshFile.Write(Path.Combine(dir.Path, "Meshes", "Yard.mesh.json"), TwoParts(), ["Bark", "Moss"]);
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, ContentRoot = dir.Path });
        engine.Assets.Register("Bark", new Material("Bark", Color.Red));

        var e = Assert.Throws<ContentException>(() => engine.Scenes.LoadNow(0));

        Assert.Contains("Meshes/Yard.mesh.json, field materials[1]: no material named \"Moss\"", e.Message);
        // The failed load must not leave the half-built "Scenery" object in the engine.
        Assert.Empty(engine.RootObjects);
    }

    /// <summary>
    /// Every case swaps one field of a valid file for a broken one. The normals case, for example,
    /// gives three numbers, which make one entry, while nine position numbers make three vertices.
    /// </summary>
    [Theory]
    [InlineData("\"normals\": [0, 0, 1]", "field normals: has 1 entries for 3 positions")]
    [InlineData("\"indices\": [0, 1, 3]", "field indices: item 2 is not a vertex number from 0 to 2")]
    [InlineData("\"materials\": []", "field materials: 0 names for 1 sub-meshes")]
    [InlineData("\"subMeshes\": [{ \"indexStart\": 0, \"indexCount\": 6, \"firstVertex\": 0, \"vertexCount\": 3 }]", "field subMeshes: Mesh \"Sign\", sub-mesh 0: indices 0..6 lie outside the 3")]
    [InlineData("\"uv\": [0, 0, \"a\", 1, 1, 1]", "field uv: item 2 is not a finite number")]
    public void BrokenFile_NamesTheFileAndTheField(string replacement, string problem)
    {
        // A valid one-triangle mesh, held as ready-made "key": value texts, so that one entry can
        // be replaced without touching the rest.
        var fields = new Dictionary<string, string>
        {
            ["mesh"] = "\"mesh\": \"Sign\"",
            ["positions"] = "\"positions\": [0, 0, 0, 1, 0, 0, 0, 1, 0]",
            ["normals"] = "\"normals\": [0, 0, 1, 0, 0, 1, 0, 0, 1]",
            ["uv"] = "\"uv\": [0, 0, 1, 0, 0, 1]",
            ["tangents"] = "\"tangents\": [1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1]",
            ["indices"] = "\"indices\": [0, 1, 2]",
            ["subMeshes"] = "\"subMeshes\": [{ \"indexStart\": 0, \"indexCount\": 3, \"firstVertex\": 0, \"vertexCount\": 3 }]",
            ["materials"] = "\"materials\": [\"Paint\"]",
        };
        // Cuts the key out of the replacement: for "uv": [...] the closing quote is at index 3, so
        // characters 1 and 2 give uv. Overwriting that entry keeps the key from being written
        // twice, which would be a different error.
        fields[replacement[1..replacement.IndexOf('"', 1)]] = replacement;

        var e = Assert.Throws<ContentException>(() => MeshFile.ParseText("{" + string.Join(",", fields.Values) + "}", "Meshes/Sign.mesh.json"));

        Assert.StartsWith($"Meshes/Sign.mesh.json, {problem}", e.Message);
    }
}

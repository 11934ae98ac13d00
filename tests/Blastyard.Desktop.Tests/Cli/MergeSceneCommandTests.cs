/*
 * Runs --merge-scene on a private copy of the game's content and then loads the written mesh
 * through a real engine, so the file is checked by the code that reads it and not by its text.
 * ContentWithYard builds that copy with an extra scene whose merger has known input. The failing
 * cases name a scene without a merger or one that does not exist, and must leave no output file.
 * Content, data and output share one temporary folder.
 */
using Blastyard.Desktop.Tests.Support;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests.Cli;

public sealed class MergeSceneCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-merge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string Output, string Errors) Run(params string[] args) => ProgramRun.Run(args);

    /// <summary>A copy of the game's content with one more scene outside the level list: a tree and a fence to merge.</summary>
    private string ContentWithYard()
    {
        var content = Path.Combine(_dir, "Content");
        foreach (var f in Directory.GetFiles(GameBootstrap.ContentRoot, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so Scenes/Level01.scene.json lands at the
            // same place below the copy.
            var to = Path.Combine(content, Path.GetRelativePath(GameBootstrap.ContentRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy does not overwrite, so a second call within one test would throw here.
            File.Copy(f, to);
        }
        File.WriteAllText(Path.Combine(content, "Scenes", "Yard.scene.json"), """
            { "objects": [
                { "name": "Scenery", "children": [
                    { "name": "Tree", "template": "Scenery/Tree", "position": [3, 0, -2] },
                    { "name": "Fence", "template": "Scenery/Fence", "position": [0, 0, 4], "rotation": [0, 30, 0] } ] },
                { "name": "Scenery Merge", "components": [
                    { "type": "MeshMerger", "_mergeObjects": [ { "ref": "Scenery" } ], "_meshPivot": { "ref": "Scenery" }, "_objectName": "Yard" } ] }
            ] }
            """);
        return content;
    }

    [Fact]
    public void MergeScene_WritesAMeshFileThatLoadsWithItsMaterials()
    {
        var content = ContentWithYard();
        // Written inside the copied content, because the engine below looks the mesh up there by
        // its name "Meshes/YardScenery", without the extension.
        var file = Path.Combine(content, "Meshes", "YardScenery.mesh.json");

        var (code, output, errors) = Run("--content", content, "--merge-scene", "Yard", "--out", file, "--data-dir", _dir);

        Assert.True(code == 0, errors);
        Assert.Contains("merged 'Scenery Merge' of Yard into", output);
        using var engine = GameBootstrap.CreateEngine(new EngineOptions { EchoLog = false, ContentRoot = content });
        var mesh = engine.Assets.Get<Mesh>("Meshes/YardScenery");
        // The name comes from the merger's _objectName, "Yard", with "Mesh" added, not from the
        // file name.
        Assert.Equal("YardMesh", mesh.Name);
        Assert.Equal(["Bark", "Leaves", "DarkLeaves", "FenceWood"], mesh.MaterialNames);
        // Tree and fence together consist of one cylinder, two spheres and five cubes. A part lost
        // or merged twice changes the sum, and so does a change to either template.
        Assert.Equal(Primitives.Cylinder.Vertices.Length + 2 * Primitives.Sphere.Vertices.Length + 5 * Primitives.Cube.Vertices.Length, mesh.Vertices.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UV!.Length);
    }

    [Theory]
    [InlineData("Startup", 2, "scene 'Startup' needs exactly one mesh merger to run (found none)")]
    [InlineData("Nowhere", 2, "--merge-scene: there is no scene named 'Nowhere'")]
    public void MergeScene_NothingToRun_ExitsWithTheReason(string scene, int expected, string message)
    {
        // "Startup" exists but has no merger, while "Nowhere" is not found at all; both end with
        // 2, so only the message tells them apart.
        var (code, _, errors) = Run("--merge-scene", scene, "--out", Path.Combine(_dir, "x.mesh.json"), "--data-dir", _dir);

        Assert.Equal(expected, code);
        Assert.Contains(message, errors);
        Assert.False(File.Exists(Path.Combine(_dir, "x.mesh.json")));
    }
}

/*
 * Runs the --merge-scene command inside the test process through Program.Main and judges it by
 * exit code, console text and the file it leaves. The success test reads the mesh back with the
 * engine's own reader, while the failing cases check that no file appeared. Output goes to a
 * temporary folder that Dispose removes.
 */
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests.Tools;

public sealed class MergeSceneCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blastyard-merge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // No code here creates the folder, so after a refused merge it may not exist, and Delete
        // would throw on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(output);
        try
        {
            // Tuple items are evaluated left to right, so Main has finished before the two writers
            // are read.
            return (Program.Main(args), output.ToString(), err.ToString());
        }
        finally
        {
            // Console writers belong to the whole process, so they are put back even when Main
            // throws.
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    [Fact]
    public void MergeScene_Level01_WritesAMeshFileThatLoadsWithItsMaterials()
    {
        var file = Path.Combine(_dir, "Meshes", "Level01Scenery.mesh.json");

        var (code, output, errors) = Run("--merge-scene", "Level01", "--out", file, "--data-dir", _dir);

        Assert.True(code == 0, errors);
        Assert.Contains("merged 'Scenery Merge' of Level01 into", output);
        using var engine = GameBootstrap.CreateEngine(new EngineOptions { EchoLog = false });
        var mesh = MeshFile.Read(file, "Level01Scenery.mesh.json");
        Assert.Equal("Merged SceneryMesh", mesh.Name);
        Assert.Contains("Bark", mesh.MaterialNames!);
        Assert.Equal(mesh.SubMeshCount, mesh.MaterialNames!.Count);
        // Names alone would not prove the materials usable, so each is looked up in the engine's
        // assets.
        Assert.All(mesh.MaterialNames, n => Assert.NotNull(engine.Assets.Find<Material>(n)));
        Assert.True(mesh.Vertices.Length > 1000, $"{mesh.Vertices.Length} vertices");
        Assert.Equal(mesh.Vertices.Length, mesh.UV!.Length);
    }

    [Theory]
    [InlineData("Startup", 2, "scene 'Startup' needs exactly one mesh merger to run (found none)")]
    [InlineData("Nowhere", 2, "--merge-scene: there is no scene named 'Nowhere'")]
    public void MergeScene_NothingToRun_ExitsWithTheReason(string scene, int expected, string message)
    {
        var (code, _, errors) = Run("--merge-scene", scene, "--out", Path.Combine(_dir, "x.mesh.json"), "--data-dir", _dir);

        Assert.Equal(expected, code);
        Assert.Contains(message, errors);
        Assert.False(File.Exists(Path.Combine(_dir, "x.mesh.json")));
    }
}

/*
 * Turns the one mesh merger of a scene into a mesh file. The scene is loaded but no frame is run;
 * the merger found in it builds an object, and that object's renderer supplies the mesh and
 * material names to write. The result is 0 once the file is written, 2 when the scene does not
 * hold exactly one merger, and 1 when the merge or the write fails.
 */
using Blastyard.Desktop.Hosting;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Tools;

namespace Blastyard.Desktop.Cli;

/// <summary>
/// <c>--merge-scene NAME --out FILE</c>: loads a scene without running it, runs its mesh merger once, and writes the
/// merged mesh as a mesh file that scenes can name ("Meshes/Level01Scenery" for Content/Meshes/Level01Scenery.mesh.json).
/// </summary>
internal static class MergeSceneCommand
{
    public static int Run(DesktopOptions options)
    {
        using var engine = HostSetup.CreateEngine(options, new ManualClock(), multithreadedPhysics: false);
        var scene = HostSetup.FindScene(engine, options.MergeScene!, "--merge-scene");
        // The scene has to be loaded before the search below, which looks through the engine's
        // objects.
        engine.Scenes.LoadNow(scene);
        // Inactive mergers count too, so one active and one inactive merger make two and the
        // command refuses to choose, listing both paths.
        var mergers = engine.FindObjectsOfType<MeshMerger>(includeInactive: true);
        if (mergers.Count != 1)
        {
            var found = mergers.Count == 0 ? "none" : string.Join(", ", mergers.Select(m => $"'{m.Transform.Path}'"));
            Console.Error.WriteLine($"Blastyard: --merge-scene: scene '{options.MergeScene}' needs exactly one mesh merger to run (found {found})");
            return 2;
        }
        var merger = mergers[0];
        SceneObject merged;
        try
        {
            merged = merger.MergeToObject();
        }
        catch (MeshMergeException e)
        {
            Console.Error.WriteLine($"Blastyard: --merge-scene: {e.Message}");
            return 1;
        }
        var renderer = merged.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        // An empty name stands in for a missing material so that the later names keep their
        // positions: Brick, null, Glass gives "Brick", "", "Glass".
        var names = renderer.Materials.Select(m => m?.Name ?? "").ToArray();
        try
        {
            MeshFile.Write(options.OutFile!, mesh, names, $"The merged mesh of '{merger.Transform.Path}' in scene {options.MergeScene}, written by --merge-scene.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blastyard: --out: cannot write '{options.OutFile}': {e.Message}");
            return 1;
        }
        Console.WriteLine($"Blastyard: merged '{merger.Transform.Path}' of {options.MergeScene} into {options.OutFile}: " +
            $"{mesh.Vertices.Length:N0} vertices, {mesh.TriangleCount:N0} triangles, {mesh.SubMeshCount} sub-meshes ({string.Join(", ", names.Select(n => n == "" ? "(none)" : n))})");
        return 0;
    }
}

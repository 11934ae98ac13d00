/*
 * Loads small level scenes from a temporary content folder to check how a GeneratedBuilding is
 * read from JSON. One test expects the finished pieces straight after loading, the other expects a
 * bad value to stop the load with a message that says where it is. Each test writes its files
 * before creating the engine that reads them.
 */
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Tests.Fracture;

public class GeneratedBuildingContentTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps runs from sharing or deleting each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "blastyard-building-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting throws if the folder is missing, so every test has to create it first.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void LevelScene_CarryingAGeneratedBuilding_BuildsItsPiecesBeforeTheFirstFrame()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes.json"), """{ "scenes": [ "Scenes/Level.scene.json" ], "layers": { "8": "Bombs", "9": "Destructable", "10": "Interior" } }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Level.scene.json"), """
        { "objects": [ { "name": "Building", "position": [5, 0, 0], "components": [ { "type": "GeneratedBuilding",
            "Description": { "Width": 3, "Depth": 3, "Floors": 2, "Openings": ".", "Roof": "Flat", "ColumnSpacing": 0, "WallColor": "#AA5533" } } ] } ] }
        """);
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, ContentRoot = _root });

        // No frame is stepped after this, so the pieces counted below must come from the load
        // itself.
        engine.Scenes.LoadNow(0);

        var root = engine.Find("Building")!.GetComponent<FractureBody>()!;
        Assert.Same(root, engine.Find("Building")!.GetComponent<GeneratedBuilding>()!.Root);
        // Two storeys of 4 courses of 12 wall pieces, a 3 × 3 slab and a 3 × 3 roof.
        Assert.Equal(2 * 4 * 12 + 9 + 9, root.Fragments.Count);
        // A building 3 wide centred on x = 5 spans 3.5 to 6.5; pieces that ignored the object's
        // position would lie around 0 and fail.
        Assert.All(root.Fragments, f => Assert.True(f.Transform.Position.X is > 3f and < 7f));
    }

    [Fact]
    public void LevelScene_WithABadStrength_FailsToLoad_NamingTheFieldAndItsValue()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes.json"), """{ "scenes": [ "Scenes/Level.scene.json" ] }""");
        // The first structure gives no Strength and the second gives -4, so the error has to come
        // from the second entry.
        File.WriteAllText(Path.Combine(_root, "Scenes", "Level.scene.json"), """
        { "objects": [ { "name": "Building", "components": [ { "type": "GeneratedBuilding",
            "Structures": [ { "Kind": "Round" }, { "Width": 3, "Depth": 3, "Strength": -4 } ] } ] } ] }
        """);
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, ContentRoot = _root });

        var e = Assert.Throws<ContentException>(() => engine.Scenes.LoadNow(0));

        Assert.Contains("Level.scene.json", e.Message);
        Assert.Contains("Strength must be at least 0 (is -4)", e.Message);
    }
}

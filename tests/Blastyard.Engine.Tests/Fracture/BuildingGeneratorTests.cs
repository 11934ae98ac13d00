/*
 * Checks the buildings that BuildingGenerator makes from a BuildingDescription. One group looks at
 * the pieces as built: repeatable, complete, not overlapping and all supported. Another goes
 * through GeneratedBuilding or the root's connectivity check to see that the building stands by
 * itself and comes loose without its lowest course. The last feeds in bad descriptions and expects
 * an error that names the field.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Fracture;

public class BuildingGeneratorTests
{
    private static readonly BuildingDescription Small = new() { Width = 5, Depth = 4, Floors = 2, Openings = ".WD", Seed = 7 };

    /// <summary>
    /// Builds in an engine of its own and returns plain text, so two results can be compared after
    /// both engines are gone. Each line holds name, position, scale, colour and mass, in that
    /// order, which Shape below depends on.
    /// </summary>
    private static List<string> Describe(BuildingDescription d)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var root = BuildingGenerator.Build(d, new SceneObject("Building"));
        return root.Fragments.Select(f =>
        {
            var t = f.Transform;
            return $"{f.Name} {t.LocalPosition} {t.LocalScale} {f.GetComponent<MeshRenderer>()!.Color} {f.Mass}";
        }).ToList();
    }

    [Fact]
    public void Build_SameDescription_GivesTheSamePieces()
    {
        var first = Describe(Small);
        var second = Describe(Small);

        Assert.Equal(first, second);
        Assert.True(first.Count > 100);
    }

    [Fact]
    public void Build_OtherSeed_ChangesOnlyTheShades()
    {
        var a = Describe(Small);
        var b = Describe(new BuildingDescription { Width = 5, Depth = 4, Floors = 2, Openings = ".WD", Seed = 8 });

        Assert.Equal(a.Count, b.Count);
        Assert.NotEqual(a, b);
        // Position and scale print as three space-separated parts each, so with a two-word name
        // the first eight parts end at the scale, leaving out colour and mass.
        static string Shape(string s) => string.Join(' ', s.Split(' ').Take(8));
        Assert.Equal(a.Select(Shape), b.Select(Shape));
    }

    [Fact]
    public void Build_Pieces_CarryColliderRendererFractureBodyAndTheGivenLayerAndTag()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var rootObject = new SceneObject("Building");
        var root = BuildingGenerator.Build(Small, rootObject, "Destructable", 9);
        const int layer = 9;

        Assert.Same(root, rootObject.GetComponent<FractureBody>());
        Assert.All(root.Fragments, f =>
        {
            Assert.Same(rootObject.Transform, f.Transform.Parent);
            Assert.Equal("Destructable", f.SceneObject.Tag);
            Assert.Equal(layer, f.SceneObject.Layer);
            Assert.NotNull(f.GetComponent<BoxCollider>());
            Assert.Same(Primitives.Cube, f.GetComponent<MeshRenderer>()!.Mesh);
            Assert.False(f.IsActivated);
        });
    }

    [Fact]
    public void Build_PiecesDoNotOverlap_AndEveryOneRestsOnTheGroundThroughOthers()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var root = BuildingGenerator.Build(Small, new SceneObject("Building"));
        // All pieces share one parent, so local positions can be compared directly, and the scale
        // of a cube piece serves as its size.
        var boxes = root.Fragments.Select(f => Bounds.FromCenterSize(f.Transform.LocalPosition, f.Transform.LocalScale)).ToList();

        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // Along an axis, the smaller max minus the larger min is the shared length: 0 to 1
                // against 1 to 2 gives 0, against 0.9 to 2 gives 0.1. Boxes intersect only if it
                // is positive on all three axes; the 1e-3 allows for rounding where faces touch.
                var overlap = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
                Assert.False(overlap.X > 1e-3f && overlap.Y > 1e-3f && overlap.Z > 1e-3f, $"{root.Fragments[i].Name} overlaps {root.Fragments[j].Name}");
            }
        // Zero means nothing was released, so each piece has a path of support to the ground.
        Assert.Equal(0, root.CheckConnectivity());
    }

    [Fact]
    public void Build_GroundCourseGone_WholeBuildingComesLoose()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var root = BuildingGenerator.Build(Small, new SceneObject("Building"));
        // What comes loose, not over how many steps: everything cut off goes at once.
        root.MaxReleasesPerStep = 0;
        // Centre minus half the height is a piece's underside; pieces with it at ground level form
        // the lowest course.
        var grounded = root.Fragments.Where(f => f.Transform.LocalPosition.Y - f.Transform.LocalScale.Y / 2 < 0.01f).ToList();
        var count = 0;
        root.OnFragmentActivated += (_, _) => count++;

        // The check is put off until the whole course is gone, so the call below judges the final
        // state once.
        foreach (var f in grounded) f.Activate(checkConnectivity: false);
        root.CheckConnectivity();

        // The handler counts both the pieces activated by hand and those released by the check, so
        // the sum must be the whole building.
        Assert.Equal(root.Fragments.Count, count);
    }

    [Fact]
    public void GeneratedBuilding_StandsStillForSeconds()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var ground = new SceneObject("Ground");
        // Centre at -0.5 with a height of 1 puts the top of the ground at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        ground.AddComponent<BoxCollider>();
        var building = new SceneObject("Building").AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Width = 4, Depth = 4, Floors = 8 };
        building.Rebuild();
        // ToList takes the positions now; a lazy query would read them after the steps and compare
        // them with themselves.
        var before = building.Root!.Fragments.Select(f => f.Transform.Position).ToList();

        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);

        // Exact equality, with no tolerance: over two seconds the pieces may not move at all.
        Assert.Equal(before, building.Root.Fragments.Select(f => f.Transform.Position));
    }

    [Theory]
    [InlineData("Width", "Width must be at least 1")]
    [InlineData("CourseHeight", "CourseHeight must be greater than 0")]
    [InlineData("Openings", "Openings \"..X\" holds 'X'")]
    [InlineData("WallThickness", "WallThickness 3 leaves no room")]
    public void Build_BadDescription_NamesTheField(string field, string message)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        // Starts from a valid default, so the one field spoilt below is the only cause of the
        // error.
        var d = new BuildingDescription();
        switch (field)
        {
            case "Width": d.Width = 0; break;
            case "CourseHeight": d.CourseHeight = 0; break;
            case "Openings": d.Openings = "..X"; break;
            case "WallThickness": d.WallThickness = 3; break;
        }

        var e = Assert.Throws<ArgumentException>(() => BuildingGenerator.Build(d, new SceneObject("Building")));
        Assert.Contains(message, e.Message);
    }
}

/*
 * Builds each kind of structure (blocks, terraces, bridges, halls, arcades, round towers) in a
 * running engine and checks its pieces, its supports and what falls when some of it is lost. Most
 * tests go through Standing, which sets up an engine, a ground and one GeneratedBuilding and
 * rebuilds it; they then read the pieces from building.Root. The collapse tests first activate a
 * batch of pieces without a connectivity check and then run one check, so the losses are judged
 * together. Bad descriptions are tested straight against BuildingGenerator. No engine is shared
 * between tests: each makes its own and disposes of it.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Fracture;

public class StructureKindsTests
{
    /// <summary>
    /// The keys are also expected results: each must equal what BuildingGenerator.KindName returns
    /// for its description, so renaming one here fails the first test. The descriptions are static
    /// and shared by several tests, so a test should read them and not change them.
    /// </summary>
    private static readonly Dictionary<string, BuildingDescription> Kinds = new()
    {
        ["L-block"] = new() { Footprint = "##..|##..|####", Floors = 3, Balconies = 1 },
        ["terraced"] = new() { Footprint = "333|222|111", ColumnSpacing = 0 },
        ["tower"] = new() { Width = 3, Depth = 3, Floors = 12, ColumnSpacing = 0 },
        ["bridge"] = new() { Kind = StructureKind.Bridge, Width = 13, Depth = 2, Floors = 2, ColumnSpacing = 4 },
        ["chimney"] = new() { Kind = StructureKind.Round, Radius = 1.5f, Taper = 0.6f, Floors = 4, FloorHeight = 3f },
        ["hall"] = new() { Kind = StructureKind.Hall, Width = 10, Depth = 6, FloorHeight = 4.5f, ColumnSpacing = 2, Openings = "..D" },
        ["aqueduct"] = new() { Kind = StructureKind.Arcade, Width = 9, Depth = 1, Floors = 2, FloorHeight = 3.5f, ColumnSpacing = 3, ColumnSize = 0.6f },
    };

    /// <summary>
    /// Only the names are handed to the theory, which looks the description up itself. A kind added
    /// to the table is therefore tested for standing and repeatability without further work.
    /// </summary>
    public static TheoryData<string> KindNames => new(Kinds.Keys);

    /// <summary>
    /// The caller owns the engine it gets back and must dispose of it, which is why each test
    /// follows the call with a using on it. The structures keep the order they are given in, and
    /// that order is their index in the root's lists.
    /// </summary>
    private static (GameEngine Engine, GeneratedBuilding Building) Standing(params BuildingDescription[] structures)
    {
        var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var ground = new SceneObject("Ground");
        // Centred half a metre down and one metre thick, the ground has its top at y 0, the level
        // the structures stand on.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        ground.AddComponent<BoxCollider>();
        var building = new SceneObject("Building").AddComponent<GeneratedBuilding>();
        building.Structures = structures;
        // Rebuild comes after Structures is set, since it makes the pieces from the descriptions;
        // building.Root is read only after it.
        building.Rebuild();
        return (engine, building);
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Kind_BuildsAStandingStructure_NamedAsItIs_TheSameEveryTime(string kind)
    {
        var d = Kinds[kind];
        var (engine, building) = Standing(d);
        using var _ = engine;
        var root = building.Root!;
        // The list is filled at once, so it holds the first build's values and not a query that
        // would look at the pieces again after the rebuild.
        var first = root.Fragments.Select(f => (f.Transform.LocalPosition, f.Transform.LocalRotation, f.Transform.LocalScale)).ToList();

        Assert.Equal(kind, BuildingGenerator.KindName(d));
        Assert.True(root.Fragments.Count > 40, $"{kind}: {root.Fragments.Count} pieces");
        // Nothing has been knocked out yet, so a result other than 0 would mean that the generator
        // made pieces its own support rule can't hold up.
        Assert.Equal(0, root.CheckConnectivity());
        Assert.All(root.Fragments, f => Assert.True(f.Transform.Position.Y > 0f, f.Name));
        building.Rebuild();
        // The root is read again from the building, because the rebuild may have put another in
        // place of the one held above. Positions, rotations and scales must match exactly and in
        // the same order, with no tolerance: generation has to be repeatable.
        Assert.Equal(first, building.Root!.Fragments.Select(f => (f.Transform.LocalPosition, f.Transform.LocalRotation, f.Transform.LocalScale)));
    }

    [Theory]
    [InlineData("L-block")]
    [InlineData("terraced")]
    [InlineData("bridge")]
    [InlineData("hall")]
    public void SquareKinds_PiecesDoNotOverlap(string kind)
    {
        var (engine, building) = Standing(Kinds[kind]);
        using var _ = engine;
        // These boxes are made from centre and scale alone and leave out rotation, so the check
        // suits only kinds whose pieces lie square to the axes. The list keeps the order of
        // Fragments, which lets the indices below name the pieces.
        var boxes = building.Root!.Fragments.Select(f => Bounds.FromCenterSize(f.Transform.LocalPosition, f.Transform.LocalScale)).ToList();

        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                // On each axis this is the smaller far side less the larger near side: boxes from
                // 0 to 1 and from 1 to 2 give 1 - 1 = 0, and a gap gives a negative number. Pieces
                // overlap only if all three are positive, and the 1e-3 margin lets touching faces
                // pass despite rounding.
                var overlap = Vector3.Min(boxes[i].Max, boxes[j].Max) - Vector3.Max(boxes[i].Min, boxes[j].Min);
                Assert.False(overlap.X > 1e-3f && overlap.Y > 1e-3f && overlap.Z > 1e-3f, $"{building.Root.Fragments[i].Name} overlaps {building.Root.Fragments[j].Name}");
            }
    }

    [Fact]
    public void Footprint_LeavesOutItsEmptyCells_AndSteps()
    {
        // Rows run from back (-z) to front (+z) and characters from left (-x) to right (+x), each
        // digit being a number of storeys. With cells of 1 centred on the origin, the 3 covers x
        // -1…0, z -1…0 and the 1 covers x 0…1, z 0…1.
        var (engine, building) = Standing(new BuildingDescription { Footprint = "3.|21", CellSize = 1f, FloorHeight = 2f });
        using var _ = engine;
        var pieces = building.Root!.Fragments;

        // Nothing stands over the empty back-right cell (x 0…1, z −1…0).
        Assert.DoesNotContain(pieces, f => f.Transform.Position is { X: > 0.05f, Z: < -0.05f });
        // The back-left cell is three storeys, the front-right one storey.
        Assert.Contains(pieces, f => f.Name.StartsWith("Roof") && f.Transform.Position is { X: < 0, Z: < 0, Y: > 5.5f });
        // With storeys of 2 m the low roof lies under y 2 and the high one just under 3 × 2 = 6.
        // The 2.3 below leaves a little room over the single storey before a piece counts as
        // standing on it.
        Assert.Contains(pieces, f => f.Name.StartsWith("Roof") && f.Transform.Position is { X: > 0, Z: > 0, Y: < 2f });
        Assert.DoesNotContain(pieces, f => f.Transform.Position is { X: > 0.05f, Z: > 0.05f, Y: > 2.3f });
    }

    [Fact]
    public void SeveralStructures_OneRoot_AndACrushedStoreyBringsDownOnlyItsOwnStructure()
    {
        // The two stand 12 m apart and differ in storey height: the first leaves it at the default
        // 2.5, the second sets 3, so a mix-up of the per-structure values would show.
        var (engine, building) = Standing(
            new BuildingDescription { Width = 4, Depth = 4, Floors = 4, Position = new Vector3(-6, 0, 0) },
            new BuildingDescription { Width = 4, Depth = 4, Floors = 4, Position = new Vector3(6, 0, 0), FloorHeight = 3f });
        using var _ = engine;
        var root = building.Root!;
        var left = root.Fragments.Where(f => f.Structure == 0).ToList();
        var right = root.Fragments.Where(f => f.Structure == 1).ToList();

        Assert.Same(root, building.SceneObject.GetComponent<FractureBody>());
        // The two counts adding up to the whole shows that no piece carries an index other than 0
        // or 1.
        Assert.Equal(root.Fragments.Count, left.Count + right.Count);
        Assert.All(left, f => Assert.True(f.Transform.Position.X < 0));
        Assert.Equal([2.5f, 3f], root.StructureStoreyHeights);

        // Seven tenths of the pieces in the lower half of the ground storey go. The product is
        // taken before the integer division, since 7 / 10 alone would be 0; 45 pieces, for
        // example, give 315 / 10 = 31.
        foreach (var f in left.Where(f => f.Transform.LocalPosition.Y < 1.3f).Take(left.Count(f => f.Transform.LocalPosition.Y < 1.3f) * 7 / 10))
            f.Activate(checkConnectivity: false);
        // One check after the whole batch, so the storey is judged by all it lost and not piece by
        // piece.
        root.CheckConnectivity();
        // A big collapse is let go over a few steps.
        while (root.PendingReleaseCount > 0) engine.Step(1 / 60f);

        Assert.All(left.Where(f => f.Transform.LocalPosition.Y > 2.5f), f => Assert.True(f.IsActivated, f.Name));
        Assert.All(right, f => Assert.False(f.IsActivated, f.Name));
    }

    [Theory]
    // The whole front wall: every beam off the end walls comes down whole, and the bays between them front to back.
    [InlineData(-5f, 5f, -3f, 3f)]
    // The wall under one beam only (x 1): that beam goes, the panels beside it still lie on the next beams.
    [InlineData(0f, 2f, 1f, 1f)]
    public void Hall_LosesAStretchOfOneLongWall_ItsBeamsComeDownWholeAndTheBaysOnThemFall(float from, float to, float fallenFrom, float fallenTo)
    {
        // Beams stand at x -5, -3, -1, 1, 3 and 5. In the first case those from -3 to 3 fall and
        // the two on the end walls stay, and with them the outermost bays, which still have a beam
        // to rest on.
        var (engine, building) = Standing(Kinds["hall"]);
        using var _ = engine;
        var root = building.Root!;
        // The hall is 10 × 6 cells of 1, centred: its front wall runs along z 3, a beam every 2 cells.
        foreach (var w in root.Fragments.Where(f => f.Name.StartsWith("Wall ") && f.Transform.Position is { Z: > 2.5f } at && at.X > from && at.X < to).ToList())
            w.Activate(checkConnectivity: false);
        root.CheckConnectivity();

        var beams = root.Fragments.Where(f => f.Name.StartsWith("Beam ")).ToList();
        var panels = root.Fragments.Where(f => f.Name.StartsWith("Panel ")).ToList();
        // The 0.1 on either side absorbs rounding: with both limits at 1 it picks out just the
        // beam at x 1. In that case fallenTo - fallenFrom is 0, so the last assertion expects
        // every panel to stay.
        bool Fallen(float x) => x > fallenFrom - 0.1f && x < fallenTo + 0.1f;
        // The back half of a beam goes with the front half: a beam hangs from both its walls or not at all.
        Assert.All(beams, f => Assert.Equal(Fallen(f.Transform.Position.X), f.IsActivated));
        // A bay with both its beams gone falls whole; one with a beam left rests on it.
        Assert.All(panels, f => Assert.Equal(fallenTo - fallenFrom > 0 && Fallen(f.Transform.Position.X), f.IsActivated));
    }

    [Fact]
    public void EachStructure_KeepsItsKindsReach_OrTheOneItsDescriptionGives()
    {
        // The first three give no reach and get their kind's, the last sets its own. For the
        // bridge, piers 4 apart make 4 / 2 + 1 = 3.
        var (engine, building) = Standing(
            new BuildingDescription { Kind = StructureKind.Hall, Width = 10, Depth = 6, FloorHeight = 4.5f },
            new BuildingDescription { Kind = StructureKind.Bridge, Width = 13, Depth = 2, ColumnSpacing = 4, Position = new Vector3(0, 0, 14) },
            new BuildingDescription { Position = new Vector3(-14, 0, 0) },
            new BuildingDescription { Position = new Vector3(14, 0, 0), Reach = 2 });
        using var _ = engine;

        // A hall's walls bridge a window; the bridge's deck reaches from a pier halfway to the next and one more.
        Assert.Equal([1, 3, 3, 2], building.Root!.StructureReaches);
    }

    [Fact]
    public void Overhangs_AreListed_AndEachOnesWayToItsSupportMeetsAPiece()
    {
        // Two structures are needed to cover both sorts of overhang: the L-block has balconies,
        // the bridge has deck between its piers.
        var (engine, building) = Standing(Kinds["L-block"],
            new BuildingDescription { Kind = StructureKind.Bridge, Width = 13, Depth = 2, Floors = 2, ColumnSpacing = 4, Position = new Vector3(0, 0, 12) });
        using var _ = engine;
        var overhangs = building.Overhangs;

        Assert.Contains(overhangs, o => o.Piece.Name.StartsWith("Balcony"));
        Assert.Contains(overhangs, o => o.Piece.Name.StartsWith("Deck"));
        Assert.All(overhangs, o =>
        {
            var from = o.Piece.Transform.Position;
            // The ray starts at the centre of the overhanging piece, so the hit must also be shown
            // to belong to another object and not to the piece itself.
            Assert.True(engine.Physics.Raycast(new Ray(from, o.SupportDirection), out var hit, 1.5f), o.Piece.Name);
            Assert.NotSame(o.Piece.SceneObject, hit.Collider.SceneObject);
        });
    }

    [Fact]
    public void TurnedStructure_TurnsItsPiecesAndItsOverhangs()
    {
        var turned = new BuildingDescription { Kind = StructureKind.Bridge, Width = 9, Depth = 2, Floors = 1, ColumnSpacing = 4, RotationY = 90 };
        var (engine, building) = Standing(turned);
        using var _ = engine;

        // A bridge along X, turned a quarter, runs along Z.
        var extent = building.Root!.Fragments.Select(f => f.Transform.Position).ToList();
        // These are distances between centres: nine tiles of 1 m span 8 m from first to last, and
        // two rows across stay well under 2.5.
        Assert.True(extent.Max(p => p.Z) - extent.Min(p => p.Z) > 7f);
        Assert.True(extent.Max(p => p.X) - extent.Min(p => p.X) < 2.5f);
        // The quarter turn goes through sine and cosine, so what is left along x is compared with
        // a small tolerance and not with zero.
        Assert.All(building.Overhangs, o => Assert.True(MathF.Abs(o.SupportDirection.X) < 1e-4f, o.SupportDirection.ToString()));
    }

    [Theory]
    [InlineData("Footprint", "##|#", "Footprint row 2 \"#\" has 1 cells")]
    [InlineData("Footprint", "#x", "holds 'x'")]
    [InlineData("Footprint", "..|..", "has no cells")]
    [InlineData("Arcade", "", "Width 10 must be a whole number of arches")]
    [InlineData("Round", "", "Segments must be at least 6")]
    [InlineData("Reach", "", "Reach must be at least 0 (is -1)")]
    [InlineData("Strength", "", "Strength must be at least 0 (is -2)")]
    [InlineData("Strength too high", "", "Strength must be at most 1000 (is 5000)")]
    public void BadStructure_NamesItsPlaceAndField(string what, string footprint, string message)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        // The first argument picks the fault; the footprint text matters only for the cases that
        // fall through to the last arm.
        var bad = what switch
        {
            "Arcade" => new BuildingDescription { Kind = StructureKind.Arcade, Width = 10, ColumnSpacing = 3 },
            "Round" => new BuildingDescription { Kind = StructureKind.Round, Segments = 4 },
            "Reach" => new BuildingDescription { Reach = -1 },
            "Strength" => new BuildingDescription { Strength = -2 },
            "Strength too high" => new BuildingDescription { Strength = 5000 },
            _ => new BuildingDescription { Footprint = footprint },
        };

        // A good description goes first so that the message has to point at the second, counted
        // from 0 as Structures[1]; footprint rows in the messages count from 1. Assert.Throws
        // wants exactly ArgumentException, so a derived type would fail.
        var e = Assert.Throws<ArgumentException>(() => BuildingGenerator.Build([new BuildingDescription(), bad], new SceneObject("Building")));
        Assert.Contains("Structures[1].", e.Message);
        Assert.Contains(message, e.Message);
    }
}

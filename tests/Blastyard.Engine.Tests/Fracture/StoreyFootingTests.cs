using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Tests.Fracture;

/// <summary>
/// Storeys judged where they lost their footing: what stood on a long run of lost wall comes down all the way up and
/// the rest stands, and a storey left standing on one side of its centre of mass tips with everything above it.
/// </summary>
public class StoreyFootingTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    /// <summary>A 10 × 6 block of solid walls, three storeys of 2.5 m under a flat roof, centred on the origin.</summary>
    private static FractureBody House(int floors = 3, RoofKind roof = RoofKind.Flat)
    {
        var building = new SceneObject("House").AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Width = 10, Depth = 6, Floors = floors, Openings = ".", ColumnSpacing = 2, Roof = roof };
        building.Rebuild();
        var root = building.Root!;
        // What comes down, not over how many steps.
        root.MaxReleasesPerStep = 0;
        return root;
    }

    private static void Lose(FractureBody root, Func<Vector3, bool> where)
    {
        foreach (var p in root.IndexedFragments.Where(p => where(p.Transform.Position)).ToList()) p.Activate(checkConnectivity: false);
        root.CheckConnectivity();
    }

    private static IEnumerable<FractureBody> Standing(FractureBody root, Func<Vector3, bool> where) =>
        root.IndexedFragments.Where(p => !p.IsActivated && where(p.Transform.Position));

    [Theory]
    // The front wall (z 3) of the ground storey lost from its left end: cells lost, and whether what stood over them
    // comes down. Up to the reach (3) the wall above bridges the hole.
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    public void LostRunOfWall_LongerThanTheReach_BringsDownWhatStoodOverIt_AllTheWayUp(int cells, bool comesDown)
    {
        var root = House();
        var to = -5f + cells;

        Lose(root, p => p is { Z: > 2.6f, Y: < 2.25f } && p.X < to);

        var over = root.IndexedFragments.Where(p => p.Transform.Position is { Z: > 2.6f, Y: > 2.5f } && p.Transform.Position.X < to - 0.2f).ToList();
        Assert.NotEmpty(over);
        if (comesDown) Assert.All(over, p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        else Assert.DoesNotContain(over, p => p.IsActivated);
        // The back half and the front past the hole stand, every storey of them.
        Assert.DoesNotContain(root.IndexedFragments.Where(p => p.Transform.Position.Z < 0f || p.Transform.Position is { Z: > 2.6f } && p.Transform.Position.X > to + 1.2f), p => p.IsActivated);
    }

    [Fact]
    public void LostRunOfWall_TheSlabEdgeOverItComesDown_TheSlabBehindStands()
    {
        var root = House();

        Lose(root, p => p is { Z: > 2.6f, Y: < 2.25f } && p.X < 1f);

        // The slab's front row lay on the lost wall; the row behind lies on columns and reaches the side wall.
        var slab = root.IndexedFragments.Where(p => p.Name.StartsWith("Slab ") && p.Transform.Position.X < 0.9f).ToList();
        Assert.All(slab.Where(p => p.Transform.Position.Z > 2f), p => Assert.True(p.IsActivated, p.Name));
        Assert.DoesNotContain(slab.Where(p => p.Transform.Position.Z < 1f), p => p.IsActivated);
    }

    [Theory]
    // The whole left half of a storey lost, walls and columns: below the top, what is left stands on one side of the
    // centre of mass of the storeys it carries and tips; the top storey carries nothing and what is left of it stays.
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void StoreyLostOnOneSide_TipsWithEverythingAbove_UnlessItIsTheTop(int storey, bool tips)
    {
        var root = House();
        float floor = storey * 2.5f, ceiling = floor + 2.25f;

        Lose(root, p => p.X < 0f && p.Y > floor && p.Y < ceiling && !(p.Y > floor + 2f));

        var above = Standing(root, p => p.Y > floor).ToList();
        var below = root.IndexedFragments.Where(p => p.Transform.Position.Y < floor).ToList();
        if (tips) Assert.Empty(above);
        else Assert.Contains(above, p => p.Transform.Position is { X: > 1f, Y: < 7.25f });
        Assert.DoesNotContain(below, p => p.IsActivated);
    }

    [Theory]
    // Stones of the first two rings of a round tower (14 to a ring) lost together on one side: how many in each ring,
    // and whether the tower tips. Half gone leaves nothing under one side of it.
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void RoundTower_LosesStonesOnOneSideOfItsFoot_TipsOnlyOnceTheyNoLongerSurroundIt(int lost, bool tips)
    {
        var building = new SceneObject("Tower").AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Kind = StructureKind.Round, Radius = 1.9f, Floors = 6, FloorHeight = 2.5f, Segments = 14 };
        building.Rebuild();
        var root = building.Root!;
        root.MaxReleasesPerStep = 0;
        foreach (var ring in root.IndexedFragments.Where(p => p.Transform.Position.Y < 1f).GroupBy(p => p.Transform.Position.Y > 0.5f))
            foreach (var stone in ring.OrderBy(p => MathF.Atan2(p.Transform.Position.Z, p.Transform.Position.X)).Take(lost))
                stone.Activate(checkConnectivity: false);

        root.CheckConnectivity();

        var upper = root.IndexedFragments.Where(p => p.Transform.Position.Y > 2.5f).ToList();
        if (tips) Assert.All(upper, p => Assert.True(p.IsActivated, p.Name));
        else Assert.DoesNotContain(upper, p => p.IsActivated);
    }
}

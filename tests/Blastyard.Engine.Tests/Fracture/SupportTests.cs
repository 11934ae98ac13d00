using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Tests.Fracture;

/// <summary>
/// What carries what: a deck reaches so far past its last pier and its railing no further, and boxes that only touch
/// at their corners carry nothing.
/// </summary>
public class SupportTests : IDisposable
{
    private readonly FractureScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    // A bridge of 13 tiles on piers every 4 (and at its last tile): the piers at its far end lost, how many piers
    // stand from the near end, and how far along the deck (from the near end, in tiles) the deck and the railings
    // stand: one reach (3) past the last standing pier, no further, the railing no further than its deck.
    [InlineData(2, 7)]
    [InlineData(3, 11)]
    public void Bridge_PastItsLastStandingPier_DeckAndRailingStandOneReachFurther(int piersLeft, int standingTo)
    {
        var building = new SceneObject("Bridge").AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Kind = StructureKind.Bridge, Width = 13, Depth = 2, Floors = 2, ColumnSpacing = 4 };
        building.Rebuild();
        var root = building.Root!;
        root.MaxReleasesPerStep = 0;
        float Along(FractureBody p) => p.Transform.Position.X + 6f;
        var piers = root.IndexedFragments.Where(p => p.Name.StartsWith("Pier ")).GroupBy(p => MathF.Round(Along(p))).OrderBy(g => g.Key).ToList();

        foreach (var pier in piers.Skip(piersLeft).SelectMany(g => g)) pier.Activate(checkConnectivity: false);
        root.CheckConnectivity();

        var top = root.IndexedFragments.Where(p => p.Name.StartsWith("Deck ") || p.Name.StartsWith("Railing ")).ToList();
        Assert.All(top, p => Assert.Equal(Along(p) > standingTo, p.IsActivated));
    }

    [Theory]
    // A piece on a column, moved by half a piece: along one axis it still stands on the column's face; along both
    // it only meets the column's corner, and a corner carries nothing.
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, true)]
    public void Corner_PieceMeetingItsColumnOnlyAtACorner_IsNotCarried(float dx, float dz, bool falls)
    {
        var root = _s.Structure(new Vector3(0, 0.5f, 0), new Vector3(dx, 1.5f, dz));
        root.Reach = 3;

        root.CheckConnectivity();

        Assert.False(root.Fragments[0].IsActivated);
        Assert.Equal(falls, root.Fragments[1].IsActivated);
        Assert.Equal(falls ? 0 : 1, root.NeighbourCount(0));
    }

    [Fact]
    public void Corner_TurnedPieces_StillRestOnTheStonesTheyStraddle()
    {
        // Stones turned a little about the vertical, each over the joint of two below as in a round tower's rings:
        // their boxes in the root's space overlap only at corners, yet each rests on the faces of two.
        var root = _s.Structure(new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0, 1.5f, 0));
        foreach (var p in root.Fragments) p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        root.Fragments[2].Transform.Position = new Vector3(0, 1.5f, 0.1f);
        root.RebuildConnectivity();

        root.Fragments[0].Activate();

        Assert.False(root.Fragments[2].IsActivated);
        Assert.Equal(2, root.NeighbourCount(2));
    }

    [Fact]
    public void Generated_BuildingStandsWhole_EvenASlabWiderThanItsReach()
    {
        // Nine cells across with no column: the middle of each slab lies four cells from the nearest wall.
        var o = new SceneObject("House");
        var building = o.AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Width = 9, Depth = 9, Floors = 2, ColumnSpacing = 0 };
        building.Rebuild();
        var root = building.Root!;
        root.MaxReleasesPerStep = 0;

        Assert.Equal(0, root.CheckConnectivity());
        Assert.DoesNotContain(root.IndexedFragments, p => p.IsActivated);
    }
}

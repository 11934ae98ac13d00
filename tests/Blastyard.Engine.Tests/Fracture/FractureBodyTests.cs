using Blastyard.Engine.Core;
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Fracture;

public class FractureBodyTests : IDisposable
{
    private readonly FractureScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Activate_Fragment_RaisesPerBodyAndPerFragmentEventsOnce()
    {
        var root = _s.Tower(3);
        _s.Steps(2);
        var piece = root.Fragments[4];
        var perBody = new List<FractureBody>();
        var perFragment = new List<(FractureBody, FractureBody)>();
        piece.OnActivated += b => perBody.Add(b);
        root.OnFragmentActivated += (f, r) => perFragment.Add((f, r));

        piece.Activate(checkConnectivity: false);
        piece.Activate(checkConnectivity: false);

        Assert.Equal([piece], perBody);
        Assert.Equal([(piece, root)], perFragment);
        Assert.True(piece.IsActivated);
        Assert.Same(root, piece.Root);
    }

    [Fact]
    public void Pieces_StandUntilActivated_ThenFallAsDynamicBodies()
    {
        // Held static, a piece floating in the air does not fall.
        var root = _s.Structure(new Vector3(0, 3, 0));
        var piece = root.Fragments[0];
        _s.Steps(30);
        Assert.Equal(3f, piece.Transform.Position.Y);
        Assert.Null(piece.RigidBody);

        piece.Activate();
        _s.Steps(30);

        Assert.True(piece.RigidBody is { IsDynamic: true });
        Assert.True(piece.Transform.Position.Y < 2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Activate_AnyNumberOfStepsAfterCreation_FallsAndTakesTheImpulse(int stepsBefore)
    {
        // The simulation puts a body to sleep when it is released exactly one step after it was made static.
        var barrel = _s.Single("barrel", new Vector3(0, 3, 0));
        _s.Steps(stepsBefore);

        barrel.Activate();
        barrel.RigidBody!.AddImpulse(new Vector3(2, 0, 0));
        _s.Steps(20);

        Assert.True(barrel.Transform.Position.Y < 2.6f, $"y = {barrel.Transform.Position.Y}");
        Assert.True(barrel.Transform.Position.X > 0.3f, $"x = {barrel.Transform.Position.X}");
    }

    [Fact]
    public void Connectivity_BottomSupportsActivated_TowerComesDown()
    {
        var root = _s.Tower(6);
        _s.Steps(2);
        var activated = new List<FractureBody>();
        root.OnFragmentActivated += (f, _) => activated.Add(f);

        // One support gone: the other column still carries everything.
        root.Fragments[0].Activate();
        Assert.Single(activated);

        root.Fragments[1].Activate();

        Assert.Equal(12, activated.Count);
        Assert.Equal(12, activated.Distinct().Count());
        _s.Steps(1);
        Assert.All(root.Fragments, p => Assert.True(p.RigidBody is { IsDynamic: true }));
    }

    [Theory]
    [InlineData(0.25, false)]
    [InlineData(0.75, true)]
    public void Connectivity_GroundStoreyMostlyBlownOut_BuildingAboveComesDown(double shareLost, bool comesDown)
    {
        var o = new SceneObject("House");
        var building = o.AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Width = 4, Depth = 4, Floors = 3, Openings = "." };
        building.Rebuild();
        var root = building.Root!;
        // What comes down, not over how many steps: everything cut off goes at once.
        root.MaxReleasesPerStep = 0;
        var ground = root.IndexedFragments.Where(p => p.Transform.Position.Y < 2f).OrderBy(p => p.Transform.Position.X).ToList();
        var upper = root.IndexedFragments.Where(p => p.Transform.Position.Y > 2.5f).ToList();

        // Blow out the ground storey from one side, leaving the rest of its walls standing.
        var lost = (int)(ground.Count * shareLost);
        foreach (var p in ground.Take(lost)) p.Activate(checkConnectivity: false);
        root.CheckConnectivity();

        if (comesDown) Assert.All(upper, p => Assert.True(p.IsActivated));
        else Assert.DoesNotContain(upper.Where(p => p.Transform.Position.X > 0.5f), p => p.IsActivated);
    }

    [Fact]
    public void Connectivity_MiddleCut_LeavesTheBaseAndDropsTheTop()
    {
        var root = _s.Tower(6);
        var f = root.Fragments;

        f[4].Activate(checkConnectivity: false);
        f[5].Activate();

        Assert.All(f.Take(4), p => Assert.False(p.IsActivated));
        Assert.All(f.Skip(4), p => Assert.True(p.IsActivated));
    }

    [Fact]
    public void Connectivity_AnchoredPiece_HoldsWhatRestsOnIt()
    {
        // A bridge: two pillars, a deck across them; the left pillar's top piece is bolted down. The right pillar's
        // top piece only hangs from the deck once its base is gone, so it falls.
        var root = _s.Structure(
            new Vector3(-1, 0.5f, 0), new Vector3(-1, 1.5f, 0),
            new Vector3(1, 0.5f, 0), new Vector3(1, 1.5f, 0),
            new Vector3(-1, 2.5f, 0), new Vector3(0, 2.5f, 0), new Vector3(1, 2.5f, 0));
        var f = root.Fragments;
        f[1].IsAnchor = true;
        root.RebuildConnectivity();

        f[0].Activate();
        f[2].Activate();

        Assert.True(f[3].IsActivated);
        Assert.False(f[1].IsActivated);
        Assert.All(f.Skip(4), p => Assert.False(p.IsActivated));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(2, 2)]
    [InlineData(1, 4)]
    public void Connectivity_WideHoleUnderACourse_DropsWhatReachesTooFarPastItsSupports(int maxOverhang, int falling)
    {
        // A course of 8 on a course of 8; the lower six in the middle are blown out, the two ends still stand.
        var centres = new List<Vector3>();
        for (var x = 0; x < 8; x++) centres.Add(new Vector3(x, 0.5f, 0));
        for (var x = 0; x < 8; x++) centres.Add(new Vector3(x, 1.5f, 0));
        var root = _s.Structure(centres.ToArray());
        root.Reach = maxOverhang;
        var f = root.Fragments;

        for (var x = 1; x < 7; x++) f[x].Activate(checkConnectivity: false);
        root.CheckConnectivity();

        Assert.Equal(falling, f.Skip(8).Count(p => p.IsActivated));
        Assert.False(f[8].IsActivated);
        Assert.False(f[15].IsActivated);
    }

    [Theory]
    // A slab of unit pieces across two columns of two pieces, 6 apart (5 pieces between them), in a root with a
    // second slab like it that always reaches far: what comes down of the first slab, by its own reach.
    [InlineData(3, false, 0)] // every piece within 3 of a column: the slab stays
    [InlineData(2, false, 1)] // the middle one is a step beyond both columns' reach
    [InlineData(3, true, 3)]  // the right column cut: what is more than 3 past the left one comes down with it
    [InlineData(6, true, 0)]  // ... unless the slab reaches the whole way from the left column
    [InlineData(5, true, 1)]  // ... and one step short of that, the piece that stood on the cut column lets go
    public void Connectivity_SlabAcrossColumns_ReachesAsFarAsItsOwnStructureDoes(int reach, bool cutColumn, int falling)
    {
        var centres = new List<Vector3>();
        foreach (var z in new[] { 0f, 10f })
        {
            foreach (var x in new[] { 0f, 6f })
            {
                centres.Add(new Vector3(x, 0.5f, z));
                centres.Add(new Vector3(x, 1.5f, z));
            }
            for (var x = 0; x <= 6; x++) centres.Add(new Vector3(x, 2.5f, z));
        }
        var root = _s.Structure(centres.ToArray());
        var f = root.Fragments;
        foreach (var p in f.Skip(11)) p.Structure = 1;
        // The far-reaching slab must not lend its reach to the first, as one root-wide reach would.
        root.StructureReaches = [reach, 8];
        root.RebuildConnectivity();

        if (cutColumn)
        {
            f[2].Activate(checkConnectivity: false);
            f[3].Activate(checkConnectivity: false);
            f[13].Activate(checkConnectivity: false);
            f[14].Activate(checkConnectivity: false);
        }
        root.CheckConnectivity();

        Assert.Equal(falling, f.Skip(4).Take(7).Count(p => p.IsActivated));
        Assert.DoesNotContain(f.Skip(15), p => p.IsActivated);
        Assert.False(f[4].IsActivated);
    }

    [Fact]
    public void Connectivity_Bond_StandsOnAllItsFeetOrNotAtAll()
    {
        // An arch of three stones over a gap, on two columns; a course on its crown.
        var root = _s.Structure(
            new Vector3(0, 0.5f, 0), new Vector3(2, 0.5f, 0),
            new Vector3(0, 1.5f, 0), new Vector3(1, 1.5f, 0), new Vector3(2, 1.5f, 0),
            new Vector3(1, 2.5f, 0));
        var f = root.Fragments;
        foreach (var p in f.Skip(2).Take(3)) p.Bond = 0;
        root.RebuildConnectivity();
        Assert.Equal(0, root.CheckConnectivity());

        // One column gone: the reach would let the stones hang from the other one, the bond does not.

        f[1].Activate();

        Assert.All(f.Skip(1), p => Assert.True(p.IsActivated, p.Name));
        Assert.False(f[0].IsActivated);
    }

    [Fact]
    public void Connectivity_PieceDestroyedBeforeItCameLoose_DropsWhatItHeld()
    {
        var root = _s.Structure(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0));
        _s.Steps(1);

        Engine.Core.Component.Destroy(root.Fragments[0].SceneObject);
        _s.Steps(2);

        Assert.True(root.Fragments[1].IsActivated);
    }

    [Fact]
    public void Connectivity_GameRemovesCountedFragments_IndexStillCoversThem()
    {
        var root = _s.Tower(3);
        var all = root.Fragments.ToList();
        // The demolition tracker takes each counted piece out of the list.
        root.OnFragmentActivated += (f, r) => r.Fragments.Remove(f);

        all[0].Activate();
        all[1].Activate();

        Assert.All(all, p => Assert.True(p.IsActivated));
        Assert.Empty(root.Fragments);
    }

    [Fact]
    public void Activate_Root_LetsEveryFragmentGo()
    {
        var root = _s.Tower(2);
        var count = 0;
        root.OnFragmentActivated += (_, _) => count++;

        root.Activate();

        Assert.Equal(4, count);
        Assert.All(root.Fragments, p => Assert.True(p.IsActivated));
    }

    [Fact]
    public void Demolish_LoosePieceFallsOffTheGround_IsDemolishedAndRemoved()
    {
        var root = _s.Structure(new Vector3(40, 5, 0));   // beyond the ground's edge
        var piece = root.Fragments[0];
        var demolished = new List<(FractureBody, FractureBody)>();
        var own = 0;
        root.OnFragmentDemolished += (f, r) => demolished.Add((f, r));
        piece.OnDemolished += _ => own++;

        piece.Activate();
        _s.Steps(90);

        Assert.Equal([(piece, root)], demolished);
        Assert.Equal(1, own);
        Assert.False(piece.SceneObject.IsAlive);
    }

    /// <summary>
    /// Most of the building lies at rest on the ground; two pieces let go over the edge drop side by side and are
    /// demolished in the same look, the last let go first, whichever order they were let go in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Demolish_PiecesFallingOffBesideRestingRubble_GoLastLetGoFirst(bool farFirst)
    {
        var centres = Enumerable.Range(0, 10).Select(i => new Vector3(2f * i - 20, 1.5f, 0)).Append(new Vector3(40, 5, 0)).Append(new Vector3(42, 5, 0));
        var root = _s.Structure(centres.ToArray());
        var f = root.Fragments;
        // Dropped from a metre up, they land and come to rest.
        for (var i = 0; i < 10; i++) f[i].Activate(checkConnectivity: false);
        _s.Steps(90);
        Assert.All(f.Take(10), p => Assert.True(p.RigidBody!.IsSleeping));
        var demolished = new List<FractureBody>();
        root.OnFragmentDemolished += (p, _) => demolished.Add(p);

        var (first, second) = farFirst ? (f[11], f[10]) : (f[10], f[11]);
        first.Activate(checkConnectivity: false);
        second.Activate(checkConnectivity: false);
        _s.Steps(90);

        Assert.Equal([second, first], demolished);
        Assert.All(f.Take(10), p => Assert.True(p.SceneObject.IsAlive));
    }

    [Fact]
    public void Demolish_LooseBarrelFallsOffTheGround_IsDemolishedOnlyOnceItHasDropped()
    {
        var barrel = _s.Single("barrel", new Vector3(40, 5, 0));
        var demolished = 0;
        barrel.OnDemolished += _ => demolished++;

        barrel.Activate();
        _s.Steps(30);    // about 1.2 units down
        Assert.Equal(0, demolished);
        _s.Steps(60);

        Assert.Equal(1, demolished);
        Assert.False(barrel.SceneObject.IsAlive);
    }
}

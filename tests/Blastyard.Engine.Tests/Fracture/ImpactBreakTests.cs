using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Xunit.Abstractions;

namespace Blastyard.Engine.Tests.Fracture;

public class ImpactBreakTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });
    private readonly ITestOutputHelper _out;

    public ImpactBreakTests(ITestOutputHelper output)
    {
        _out = output;
        // The same fall every run, in every process: the thresholds below are about the rule, not about luck.
        _engine.Physics.Deterministic = true;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        ground.AddComponent<BoxCollider>();
    }

    public void Dispose() => _engine.Dispose();

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) _engine.Step(1 / 60f);
    }

    private static FractureBody Build(BuildingDescription d, Vector3 at)
    {
        var o = new SceneObject("Building");
        o.Transform.Position = at;
        var building = o.AddComponent<GeneratedBuilding>();
        building.Description = d;
        return building.Rebuild();
    }

    /// <summary>One storey of plain wall round a 4 × 2 footprint, open at the top.</summary>
    private static BuildingDescription Wall(float density = 6f) => new()
    {
        Width = 4, Depth = 2, Floors = 1, Openings = ".", ColumnSpacing = 0, Slabs = false, Roof = RoofKind.None, Density = density,
    };

    /// <summary>A loose slab over the wall's top, as heavy as two storeys of a plain wall, its underside <paramref name="gap"/> above.</summary>
    private static SceneObject Slab(FractureBody wall, float gap, float wallDensity)
    {
        var top = wall.Fragments.Max(f => f.Transform.Position.Y + f.Transform.LossyScale.Y * 0.5f);
        var storey = wall.Fragments.Sum(f => f.Mass) * Wall().Density / wallDensity;
        var o = new SceneObject("Slab");
        o.Transform.Position = new Vector3(0, top + gap + 0.25f, 0);
        o.Transform.LocalScale = new Vector3(4.4f, 0.5f, 2.4f);
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().Mass = 2 * storey;
        return o;
    }

    [Theory]
    [InlineData(3f, 6f, true)]
    // Set down gently: the same weight, no hit.
    [InlineData(0.01f, 6f, false)]
    // The same hit on a wall of pieces forty times as heavy: what breaks a piece is the hit per kilogram of it.
    [InlineData(3f, 240f, false)]
    public void SlabOfTwoStoreys_DroppedOnAWall_BreaksIt_SetDownGently_DoesNot(float drop, float wallDensity, bool breaks)
    {
        var wall = Build(Wall(wallDensity), Vector3.Zero);
        var slab = Slab(wall, drop, wallDensity);

        Steps(150);

        var loose = wall.Fragments.Count(f => f.IsActivated);
        _out.WriteLine($"loose {loose} of {wall.Fragments.Count}, knocked {wall.KnockedLooseCount}, slab at {slab.Transform.Position.Y:0.00}");
        if (breaks)
        {
            // A third of the wall and more, not just the pieces the slab first met: it went on down through them.
            Assert.True(wall.KnockedLooseCount >= wall.Fragments.Count / 3, $"knocked loose {wall.KnockedLooseCount}");
            Assert.True(slab.Transform.Position.Y < 2.5f, $"slab at {slab.Transform.Position.Y}");
        }
        else
        {
            Assert.Equal(0, loose);
            Assert.True(slab.Transform.Position.Y > 2.5f, $"slab at {slab.Transform.Position.Y}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void StoreysFallingOnTheStoreyBelow_CrushIt(int columnSpacing)
    {
        var building = Build(new BuildingDescription { Width = 6, Depth = 4, Floors = 4, ColumnSpacing = columnSpacing }, Vector3.Zero);
        Steps(3);
        var ground = building.Fragments.Where(f => f.Transform.Position.Y < 2.4f).ToList();
        // The second storey taken away: the two above and the roof drop a storey onto the ground floor's ceiling.
        foreach (var f in building.Fragments.Where(f => f.Transform.Position.Y is > 2.6f and < 5f).ToList()) _engine.DestroyImmediate(f.SceneObject);
        building.RequestConnectivityCheck();

        Steps(240);

        var loose = ground.Count(f => f.IsActivated);
        _out.WriteLine($"ground storey loose {loose} of {ground.Count}; knocked {building.KnockedLooseCount}, broken on landing {building.BrokenOnLandingCount}");
        Assert.True(loose >= ground.Count / 3, $"{loose} of the ground storey's {ground.Count} pieces came loose");
    }

    /// <summary>Groups of pieces that still sit as they stood against each other: one group for a block that landed whole.</summary>
    private static List<int> Parts(FractureBody root, Vector3[] home)
    {
        var pieces = root.IndexedFragments;
        var n = pieces.Count;
        var parent = Enumerable.Range(0, n).ToArray();
        int Find(int i) => parent[i] == i ? i : parent[i] = Find(parent[i]);
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
            {
                if (!pieces[i].IsAlive || !pieces[j].IsAlive || Vector3.Distance(home[i], home[j]) > 1.1f) continue;
                var now = pieces[i].Transform.Position - pieces[j].Transform.Position;
                if (Vector3.Distance(now, home[i] - home[j]) < 0.15f) parent[Find(i)] = Find(j);
            }
        return Enumerable.Range(0, n).Where(i => pieces[i].IsAlive).GroupBy(Find).Select(g => g.Count()).OrderDescending().ToList();
    }

    [Fact]
    public void TowerBlock_FallingAsOnePiece_LandsInSeveralParts()
    {
        // Eight storeys of solid wall, three metres up: let go whole, it falls as one piece.
        var tower = Build(new BuildingDescription { Width = 4, Depth = 4, Floors = 8, Openings = ".", ColumnSpacing = 0, Roof = RoofKind.Flat }, new Vector3(0, 3f, 0));
        tower.FallDepth = 10f;
        Steps(2);
        var home = tower.IndexedFragments.Select(f => f.Transform.Position).ToArray();
        var pieces = tower.IndexedFragments.Select(f => f.SceneObject).ToHashSet();
        tower.Activate();
        var landed = false;
        for (var i = 0; i < 120 && !landed; i++)
        {
            Steps(1);
            landed = _engine.Physics.Impacts.Any(h => pieces.Contains(h.A) != pieces.Contains(h.B));
        }
        Assert.True(landed);
        Assert.Equal(home.Length, Parts(tower, home)[0]);

        // Half a second after it came down (left whole, the simulation's stack of loose pieces holds more than half
        // of them together by then).
        Steps(30);

        var parts = Parts(tower, home);
        _out.WriteLine($"{home.Length} pieces; parts {string.Join(" ", parts.Take(12))} ({parts.Count}); broken on landing {tower.BrokenOnLandingCount}");
        Assert.True(parts[0] < home.Length * 0.4f, $"the largest part still holds {parts[0]} of {home.Length} pieces");
        Assert.True(parts.Count(p => p >= 10) >= 3, $"parts of ten pieces or more: {parts.Count(p => p >= 10)}");
    }

    [Fact]
    public void Strength_EachStructureGetsItsKindsOwn_UnlessItsDescriptionSaysOtherwise()
    {
        var root = BuildingGenerator.Build(
            [new BuildingDescription { Kind = StructureKind.Hall }, new BuildingDescription { Strength = 7.5f }, new BuildingDescription { Kind = StructureKind.Bridge, Floors = 1, ColumnSpacing = 3 }],
            new SceneObject("Building"));

        Assert.Equal([BuildingGenerator.StrengthOf(StructureKind.Hall), 7.5f, BuildingGenerator.StrengthOf(StructureKind.Bridge)], root.StructureStrengths);
        // Every kind is breakable, a hall's roof before a block, a block before a bridge.
        Assert.All(Enum.GetValues<StructureKind>(), k => Assert.True(BuildingGenerator.StrengthOf(k) > 0, k.ToString()));
        Assert.True(BuildingGenerator.StrengthOf(StructureKind.Hall) < BuildingGenerator.StrengthOf(StructureKind.Block));
        Assert.True(BuildingGenerator.StrengthOf(StructureKind.Block) < BuildingGenerator.StrengthOf(StructureKind.Bridge));
    }
}

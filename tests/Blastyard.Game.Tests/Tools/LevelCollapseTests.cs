using Blastyard.Engine.Fracture;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Tools;

/// <summary>
/// The levels' own buildings losing their supports: what stood on them comes down instead of hanging in the air.
/// </summary>
public class LevelCollapseTests
{
    private static List<FractureBody> Pieces(FractureBody root, int structure, string kind) =>
        root.IndexedFragments.Where(p => p.Structure == structure && p.Name.StartsWith(kind + " ")).ToList();

    private static void Lose(FractureBody root, IEnumerable<FractureBody> pieces)
    {
        foreach (var p in pieces) p.Activate(checkConnectivity: false);
        root.CheckConnectivity();
    }

    [Fact]
    public void Level14_ColonnadeColumnCut_ItsArchesAndTheBeamOverThemComeDown_TheRestStands()
    {
        using var player = LevelPlayer.Load(14);
        var root = player.Building!;
        // The colonnade stands at z 8.2, centred on x 0, with a column at its middle.
        float X(FractureBody p) => p.Transform.Position.X;

        Lose(root, Pieces(root, 2, "Column").Where(p => MathF.Abs(X(p)) < 0.5f));

        Assert.All(Pieces(root, 2, "Arch").Where(p => MathF.Abs(X(p)) < 2.8f), p => Assert.True(p.IsActivated, $"{p.Name} at {X(p)}"));
        Assert.All(Pieces(root, 2, "Beam").Where(p => MathF.Abs(X(p)) < 2f), p => Assert.True(p.IsActivated, $"{p.Name} at {X(p)}"));
        Assert.DoesNotContain(Pieces(root, 2, "Arch").Concat(Pieces(root, 2, "Beam")).Where(p => MathF.Abs(X(p)) > 3f), p => p.IsActivated);
        Assert.DoesNotContain(root.IndexedFragments.Where(p => p.Structure != 2), p => p.IsActivated);
    }

    [Fact]
    public void Level14_HallsFrontWallCrumblesAlongHalfItsLength_TheRoofOverItComesDown()
    {
        using var player = LevelPlayer.Load(14);
        var root = player.Building!;

        // The hall is 20 × 12, centred on the origin; its front wall runs along z 6.
        Lose(root, Pieces(root, 0, "Wall").Where(p => p.Transform.Position is { Z: > 5.5f, X: > 0.5f and < 9.5f }));

        var panels = Pieces(root, 0, "Panel");
        Assert.All(panels.Where(p => p.Transform.Position is { X: > 2f and < 8f, Z: > 1f }), p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        Assert.All(Pieces(root, 0, "Beam").Where(p => p.Transform.Position is { X: > 1f and < 9f, Z: > 0f }), p => Assert.True(p.IsActivated, p.Name));
        // A beam spans from wall to wall: over the lost stretch the roof comes down front to back, not only its front half.
        Assert.All(panels.Where(p => p.Transform.Position.X is > 2f and < 8f), p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        Assert.All(Pieces(root, 0, "Beam").Where(p => p.Transform.Position.X is > 1f and < 9f), p => Assert.True(p.IsActivated, p.Name));
        // The bays beside it still lie on a beam whose walls stand.
        Assert.DoesNotContain(panels.Where(p => p.Transform.Position.X is < 0f or > 8.5f), p => p.IsActivated);
    }

    [Fact]
    public void Level4_BothLongWallsCrumble_TheRoofComesDownBetweenTheEndWalls()
    {
        using var player = LevelPlayer.Load(4);
        var root = player.Building!;

        // The depot is 10 × 6, centred on the origin: its long walls run along z ±3, its end walls along x ±5.
        Lose(root, Pieces(root, 0, "Wall").Where(p => MathF.Abs(p.Transform.Position.Z) > 2.6f && MathF.Abs(p.Transform.Position.X) < 4.6f));

        var panels = Pieces(root, 0, "Panel");
        // Every bay whose beams both rested on the long walls comes down, whole.
        Assert.All(panels.Where(p => MathF.Abs(p.Transform.Position.X) < 3f), p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        // The end bays rest on the end walls' beams.
        Assert.DoesNotContain(panels.Where(p => MathF.Abs(p.Transform.Position.X) > 3.5f), p => p.IsActivated);
    }
}

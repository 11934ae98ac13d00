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
        foreach (var p in pieces.ToList()) p.Activate(checkConnectivity: false);
        root.CheckConnectivity();
        // A big collapse is let go over a few steps: what comes down is judged once all of it has.
        while (root.PendingReleaseCount > 0) root.Engine.Step(LevelPlayer.FrameTime);
    }

    private static List<FractureBody> Where(FractureBody root, Func<System.Numerics.Vector3, bool> at) =>
        root.IndexedFragments.Where(p => at(p.Transform.Position)).ToList();

    [Fact]
    public void Level11_FrontGroundWallBlownAcross60Percent_TheStoreysOverThatFrontComeDown_TheRestStands()
    {
        using var player = LevelPlayer.Load(11);
        var root = player.Building!;
        // The car park is 10 × 7 cells centred on the origin, its front wall along z 3.35, 2.6 m storeys, on a plinth
        // 1 m high that reaches 1.5 m past its front.
        const float plinth = 1f;

        Lose(root, Pieces(root, 0, "Wall").Where(p => p.Transform.Position is { Z: > 3f, X: < 1f } && p.Transform.Position.Y < plinth + 2.4f));

        // Every storey's front over the blown six cells comes down: its walls and the edge of each deck.
        var front = Where(root, p => p is { Z: > 2.9f, X: < 0.9f } && p.Y > plinth + 2.6f);
        Assert.True(front.Count > 60, $"{front.Count} pieces over the blown front");
        Assert.All(front, p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        // The rest of the front, and the back half, stand on every storey.
        Assert.DoesNotContain(Where(root, p => p.Z < 0f || p is { Z: > 2.9f, X: > 2f }), p => p.IsActivated);
    }

    [Fact]
    public void Level13_LowerStoreyBlownAlongItsFront_TheTowerAboveComesDown()
    {
        using var player = LevelPlayer.Load(13);
        var root = player.Building!;
        // A stepped tower on a 9 × 9 footprint centred on the origin, 2.5 m storeys, on a podium 1 m high.
        const float podium = 1f;

        Lose(root, Pieces(root, 0, "Wall").Where(p => p.Transform.Position.Z > -0.2f && p.Transform.Position.Y < podium + 2.3f));

        // What stood on the back half alone tips over the lost front.
        Assert.All(Where(root, p => p.Y > podium + 2.6f), p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
    }

    [Fact]
    public void Level13_LowerStoreyBlownAcrossTwoCells_TheTowerStands()
    {
        using var player = LevelPlayer.Load(13);
        var root = player.Building!;

        const float podium = 1f;

        Lose(root, Pieces(root, 0, "Wall").Where(p => p.Transform.Position is { Z: > 4f, X: > -1f and < 1f } && p.Transform.Position.Y < podium + 2.3f));

        Assert.DoesNotContain(Where(root, p => p.Y > podium + 5f), p => p.IsActivated);
    }

    [Fact]
    public void Level10_InnerGroundFloorBlown_WhatStoodOverItComesDown_TheOuterWallsStand()
    {
        using var player = LevelPlayer.Load(10);
        var root = player.Building!;
        // A U of 8 × 5 cells centred on the origin, its courtyard the middle four cells of the three front rows: the
        // courtyard's walls run along z −0.65 and x ±2.15.
        bool FacesTheCourtyard(System.Numerics.Vector3 p) => p.Z > -1f && MathF.Abs(p.X) < 2.3f;

        Lose(root, Pieces(root, 0, "Wall").Where(p => FacesTheCourtyard(p.Transform.Position) && p.Transform.Position.Y < 2.3f));

        var over = Pieces(root, 0, "Wall").Where(p => FacesTheCourtyard(p.Transform.Position) && p.Transform.Position.Y > 2.5f).ToList();
        Assert.True(over.Count > 100, $"{over.Count} walls over the courtyard's");
        Assert.All(over, p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        // The outer walls carry the rest: the back wall and both wings' outer sides stand to the top.
        Assert.DoesNotContain(Pieces(root, 0, "Wall").Where(p => p.Transform.Position.Z < -2.2f || MathF.Abs(p.Transform.Position.X) > 3.7f), p => p.IsActivated);
    }

    [Fact]
    public void Level6_DeckPastItsLastStandingPier_ComesDownWithinOneReachOfThePier()
    {
        using var player = LevelPlayer.Load(6);
        var root = player.Building!;
        // The deck runs along z from −11.5 to 11.5 over piers at z 11.5, 7.5, 3.5, … ; the bridge reaches 3 cells.

        Lose(root, Pieces(root, 0, "Pier").Where(p => p.Transform.Position.Z > 5f));

        var pastThePier = Where(root, p => p.Z > 3.6f && p.Y > 7f);
        Assert.All(pastThePier.Where(p => p.Transform.Position.Z > 7f), p => Assert.True(p.IsActivated, $"{p.Name} at {p.Transform.Position}"));
        Assert.DoesNotContain(pastThePier.Where(p => p.Transform.Position.Z < 6.6f), p => p.IsActivated);
    }

    [Theory]
    // The clock tower (14 stones to a ring, centred on x −12.5, z 5): stones of its first two rings lost side by side.
    [InlineData(7, true)]
    [InlineData(3, false)]
    public void Level14_ClockTowerLosesStonesOfItsFootOnOneSide_ItTipsOnceHalfAreGone(int lost, bool comesDown)
    {
        using var player = LevelPlayer.Load(14);
        var root = player.Building!;
        var tower = Pieces(root, 1, "Ring");
        float Angle(FractureBody p) => MathF.Atan2(p.Transform.Position.Z - 5f, p.Transform.Position.X + 12.5f);

        Lose(root, tower.Where(p => p.Transform.Position.Y < 1f).GroupBy(p => p.Transform.Position.Y > 0.5f).SelectMany(ring => ring.OrderBy(Angle).Take(lost)));

        var upper = tower.Where(p => p.Transform.Position.Y > 2.5f).ToList();
        if (comesDown) Assert.All(upper, p => Assert.True(p.IsActivated, p.Name));
        else Assert.DoesNotContain(upper, p => p.IsActivated);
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

using System.Numerics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Tests.Gameplay.Bombs;

public class LaserCutTests
{
    [Theory]
    // A unit box standing on the ground beside a laser at its middle height, and at its edges.
    [InlineData(0.5, 5, true)]
    [InlineData(0.99, 5, true)]
    [InlineData(1.05, 5, false)]
    [InlineData(-0.05, 5, false)]
    // Reach is measured to the nearest face, not the centre: 3.5 units from the laser's axis.
    [InlineData(0.5, 3.5, true)]
    [InlineData(0.5, 3.4, false)]
    public void Cuts_ThePlaneAtTheLasersHeightThroughTheBox_WithinReachOfItsNearestFace(double height, double reach, bool cut)
    {
        var box = new Bounds(new Vector3(3.5f, 0, -0.5f), new Vector3(4.5f, 1, 0.5f));

        Assert.Equal(cut, LaserCut.Cuts(box, new Vector3(0, (float)height, 0), (float)reach));
    }

    [Fact]
    public void LaserFired_CutsExactlyThePiecesTheRuleListedBeforeIt_AllTheWayRound()
    {
        // Blocks in a ring round the laser, one every 30 degrees (some on the lines between two beams' sweeps), and
        // the row of the level further off, partly beyond the laser's reach.
        var ring = string.Join(",", Enumerable.Range(0, 12).Select(k =>
        {
            var a = k * MathF.PI / 6f;
            return FormattableString.Invariant($$"""
                { "name": "Ring {{k}}", "layer": "Destructable", "position": [{{3 * MathF.Sin(a)}}, 0.5, {{-6 + 3 * MathF.Cos(a)}}], "scale": 0.5,
                  "components": [ { "type": "BoxCollider" }, { "type": "FractureBody" } ] }
                """);
        }));
        using var level = GameplayScene.Build([0, 0, 1], 9, ["Gameplay/Bombs/BombStandard", "Gameplay/Bombs/BombCluster", "Gameplay/Bombs/BombLaser"], ring);
        level.Bombs.CurrentBombType = 2;
        Assert.True(level.Bombs.CheckIfCanFireBomb());
        var at = new Vector3(0, 0.5f, -6f);
        var laser = (BombLaser)level.Bombs.SpawnBomb(at, at, Quaternion.Identity)!;
        level.Game.StepSeconds(0.6f);
        var listed = new List<Engine.Fracture.FractureBody>();
        LaserCut.PiecesCut(level.Engine, laser.LaserOriginAt(at, Quaternion.Identity), laser.Reach, listed);
        Assert.Equal(12, listed.Count(p => p.Name.StartsWith("Ring")));
        Assert.InRange(listed.Count(p => p.Name.StartsWith("Piece")), 1, 8);

        var all = level.Engine.FindObjectsOfType<Engine.Fracture.FractureBody>();

        laser.StartBombCountDown();
        level.Game.StepSeconds(2f);

        var cut = all.Where(p => p.IsDemolished).ToList();
        Assert.Equal(listed.Select(p => p.Name).Order(), cut.Select(p => p.Name).Order());
    }

    [Fact]
    public void PiecesCut_ListsTheStandingPiecesAtTheHeight_AndTheLaserBombKnowsWhereItsLaserStands()
    {
        using var level = GameplayScene.Build([0, 0, 1], 9, ["Gameplay/Bombs/BombStandard", "Gameplay/Bombs/BombCluster", "Gameplay/Bombs/BombLaser"]);
        var cut = new List<Engine.Fracture.FractureBody>();
        level.Pieces[0].Activate(checkConnectivity: false);

        LaserCut.PiecesCut(level.Engine, new Vector3(0, 0.5f, 2), 1.6f, cut);
        Assert.Equal(["Piece 3", "Piece 4", "Piece 5"], cut.Select(p => p.Name).Order());
        // Shaken loose but still in its place, a piece is cut with the others; once it has come down, it is not.
        LaserCut.PiecesCut(level.Engine, new Vector3(0, 0.5f, 2), 14f, cut);
        Assert.Equal(9, cut.Count);
        Assert.Contains(level.Pieces[0], cut);
        level.Pieces[0].Transform.Position += new Vector3(0, 0, 2f);
        LaserCut.PiecesCut(level.Engine, new Vector3(0, 0.5f, 2), 14f, cut);
        Assert.Equal(8, cut.Count);
        Assert.DoesNotContain(level.Pieces[0], cut);
        LaserCut.PiecesCut(level.Engine, new Vector3(0, 1.5f, 2), 14f, cut);
        Assert.Empty(cut);

        // Read from the template as a preview would, under an inactive holder so the bomb never wakes.
        var holder = new Engine.Core.SceneObject("Holder");
        holder.SetActive(false);
        var laser = level.Engine.Resources.Instantiate(level.Bombs.BombPrefab(2)!, holder.Transform).GetComponent<BombLaser>()!;
        Assert.True(laser.Reach > 1f, $"reach {laser.Reach}");
        // The laser stands a little out from the surface the bomb's forward points into.
        var origin = laser.LaserOriginAt(new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.True(origin.Z < 0f && origin.Z > -0.3f && origin.Y == 2f, origin.ToString());
    }
}

using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Placement;

/// <summary>The hover previews of the cluster and the laser against what the bomb then does from the same spot.</summary>
public class BombPreviewTests
{
    private const string Aim = """
        { "name": "Aim", "components": [
            { "type": "AimAndShootBomb", "_bombSpawnLocationOffset": [0, -1, 0], "_tapIndicator": { "ref": "Level/Aim/Marker" } },
            { "type": "PlacementGhost" } ],
          "children": [ { "name": "Marker", "components": [ { "type": "TapIndicator" } ] } ] },
        { "name": "Upper Piece", "tag": "Destructable", "layer": "Destructable", "position": [2, 1.5, 0], "scale": 0.98,
          "components": [ { "type": "BoxCollider" }, { "type": "FractureBody" }, { "type": "MeshRenderer", "Mesh": "Cube" } ] },
        { "name": "Lower Roof", "tag": "Destructable", "layer": "Destructable", "position": [3.2, 1.4, 0], "scale": 0.98,
          "components": [ { "type": "BoxCollider" }, { "type": "FractureBody" }, { "type": "MeshRenderer", "Mesh": "Cube" } ] }
        """;

    private static readonly string[] RealBombs = ["Gameplay/Bombs/BombStandard", "Gameplay/Bombs/BombCluster", "Gameplay/Bombs/BombLaser"];

    /// <summary>
    /// The caller owns the returned scene and must dispose it. The final step lets the ghost take
    /// up the newly selected type before any hover.
    /// </summary>
    private static (GameplayScene Level, PlacementGhost Ghost) Level(int bombType)
    {
        var level = GameplayScene.Build([1, 1, 1], pieces: 7, templates: RealBombs, extraObjects: Aim);
        PelvarObserver.OnGameStart.Raise();
        level.Bombs.UpdateBombType(bombType);
        level.Game.Step();
        return (level, level.Engine.FindObjectOfType<PlacementGhost>()!);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // On a wall the laser stands at the height of the bomb's spot; on a roof it stands in the piece, below the spot,
    // and cuts the neighbour whose top is between the two: a preview measured from the spot would leave that out.
    [Theory]
    [InlineData("a wall", -0.5f, 0.4f, 0.49f, "Piece 0, Piece 1, Piece 2, Piece 3, Piece 4, Piece 5, Piece 6")]
    [InlineData("a roof", 2.1f, 1.99f, 0.1f, "Lower Roof, Upper Piece")]
    public void LaserPreview_TintsExactlyThePiecesTheLaserThenCuts_AndShowsItsBand(string face, float x, float y, float z, string tinted)
    {
        var (level, ghost) = Level(2);
        using var _ = level;
        var at = ScreenOf(new Vector3(x, y, z));
        level.Engine.Input.MovePointer(at);
        level.Game.Step();
        var shown = ghost.LaserCutPieces.ToHashSet();
        Assert.True(ghost.LaserOrigin != null, face);
        Assert.Equal(tinted, string.Join(", ", shown.Select(p => p.Name).Order()));
        Assert.True(level.Engine.Find("Level/Aim/Laser Band")!.ActiveInHierarchy);
        Assert.Equal(ghost.LaserOrigin!.Value.Y, level.Engine.Find("Level/Aim/Laser Band")!.Transform.Position.Y, 3);

        level.Game.Tap(at);
        level.Game.StepSeconds(0.6f);
        level.Bombs.PressDemolishButton();
        var cut = new HashSet<FractureBody>();
        for (var i = 0; i < 150; i++)
        {
            foreach (var beam in level.Engine.FindObjectsOfType<LaserBeam>()) cut.UnionWith(beam.CutPieces);
            level.Game.Step();
        }
        Assert.Equal(shown.OrderBy(p => p.Transform.Path), cut.OrderBy(p => p.Transform.Path));
    }

    [Fact]
    public void ClusterPreview_ShowsWhereItsSmallBombsGoOff_AcrossTheWholeSpread()
    {
        var (level, ghost) = Level(1);
        using var _ = level;
        level.Engine.Input.MovePointer(ScreenOf(new Vector3(0.3f, 0.5f, 0.49f)));
        level.Game.Step();
        var points = ghost.ClusterPoints;
        Assert.Equal(PlacementGhost.ClusterSamples, points.Count);
        // The throws run along the bomb's up-right diagonal, lowest-left to highest-right.
        Assert.True(points[^1].X - points[0].X > 0.2f, string.Join(" ", points));
        Assert.Empty(ghost.LaserCutPieces);
        // The band may not exist when no laser was previewed; a missing band counts as hidden.
        Assert.False(level.Engine.Find("Level/Aim/Laser Band")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void ClusterPreview_SpansWhereTheSmallBombsReallyGoOff_EndToEnd_OverManySeeds()
    {
        List<Vector3>? preview = null;
        var real = new List<Vector3>();
        for (var seed = 1; seed <= 20; seed++)
        {
            var (level, ghost) = Level(1);
            using var _ = level;
            // The spread follows from the exact point where the bomb goes off: points a hair apart throw twenty spreads.
            var at = ScreenOf(new Vector3(0.3f, 0.5f, 0.49f)) + new Vector2(seed * 0.05f, 0);
            level.Engine.Input.MovePointer(at);
            level.Game.Step();
            preview ??= ghost.ClusterPoints.ToList();
            level.Game.Tap(at);
            level.Game.StepSeconds(0.6f);
            var cluster = level.Engine.FindObjectOfType<BombCluster>()!;
            level.Bombs.PressDemolishButton();
            // The first small bomb to go off, where it stood: the later ones are pushed by its blast, which the
            // preview does not foresee.
            var last = new Dictionary<BombSpawnedCluster, Vector3>();
            Vector3? first = null;
            for (var frame = 0; frame < 400 && first == null; frame++)
            {
                foreach (var b in cluster.Thrown)
                {
                    if (b.IsAlive && !b.SceneObject.IsDestroyPending) last[b] = b.Transform.Position;
                    else if (last.TryGetValue(b, out var p)) first = p;
                }
                level.Game.Step();
            }
            Assert.NotNull(first);
            real.Add(first.Value);
        }

        // Along the line from the preview's first ring to its last, 0 at one end and 1 at the other.
        var along = Vector3.Normalize(preview![^1] - preview[0]);
        var length = Vector3.Dot(preview[^1] - preview[0], along);
        var t = real.Select(p => Vector3.Dot(p - preview[0], along) / length).Order().ToList();
        var seen = string.Join(" ", t.Select(x => x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        // A fifth of the span over at either end at most: where a throw lands on the pieces is only nearly foreseen.
        Assert.True(t[0] >= -0.2f && t[^1] <= 1.2f, $"small bombs off the preview's span (0 to 1): {seen}");
        Assert.True(t[0] <= 0.25f && t[^1] >= 0.75f, $"the preview's ends are far from the outermost small bombs: {seen}");
    }
}

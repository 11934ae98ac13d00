/*
 * Compares what the hover ghost announces for cluster and laser bombs with the bombs' real effect.
 * Level builds a row of seven pieces with one higher piece, starts play, selects the bomb type and
 * hands back the ghost. The laser test reads the preview first, then places and detonates a bomb
 * at the same pointer position and collects the pieces its beams cut. The cluster test only hovers
 * and checks the spread of the sampled points.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Placement;

/// <summary>The hover previews of the cluster and the laser against what the bomb then does from the same spot.</summary>
public class BombPreviewTests
{
    /// <summary>
    /// The upper piece is centred at height 1.5 and 0.98 tall, so it begins at 1.01, well above a
    /// laser aimed at 0.4. It proves that the preview does not simply tint everything.
    /// </summary>
    private const string Aim = """
        { "name": "Aim", "components": [
            { "type": "AimAndShootBomb", "_bombSpawnLocationOffset": [0, -1, 0], "_tapIndicator": { "ref": "Level/Aim/Marker" } },
            { "type": "PlacementGhost" } ],
          "children": [ { "name": "Marker", "components": [ { "type": "TapIndicator" } ] } ] },
        { "name": "Upper Piece", "tag": "Destructable", "layer": "Destructable", "position": [2, 1.5, 0], "scale": 0.98,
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

    [Fact]
    public void LaserPreview_TintsExactlyThePiecesTheLaserThenCuts_AndShowsItsBand()
    {
        var (level, ghost) = Level(2);
        using var _ = level;
        var at = ScreenOf(new Vector3(-0.5f, 0.4f, 0.49f));
        level.Engine.Input.MovePointer(at);
        level.Game.Step();
        // Copied into a set now, since the click and the blast that follow change what the ghost
        // shows.
        var shown = ghost.LaserCutPieces.ToHashSet();
        Assert.Equal(7, shown.Count);
        Assert.DoesNotContain(level.Engine.Find("Level/Upper Piece")!.GetComponent<FractureBody>()!, shown);
        Assert.True(level.Engine.Find("Level/Aim/Laser Band")!.ActiveInHierarchy);
        Assert.Equal(ghost.LaserOrigin!.Value.Y, level.Engine.Find("Level/Aim/Laser Band")!.Transform.Position.Y, 3);

        level.Game.Tap(at);
        level.Game.StepSeconds(0.6f);
        level.Bombs.PressDemolishButton();
        var cut = new HashSet<FractureBody>();
        // Beams are sought anew in each of 150 frames and their cuts added up, because a beam
        // counts only while it can be found in the scene.
        for (var i = 0; i < 150; i++)
        {
            foreach (var beam in level.Engine.FindObjectsOfType<LaserBeam>()) cut.UnionWith(beam.CutPieces);
            level.Game.Step();
        }
        // Sets have no order, so both sides are sorted by path before they are compared.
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
}

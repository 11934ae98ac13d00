/*
 * Checks that the hover ghost tells the truth about a click at the same pointer position. Hover
 * and Click return the same pair, a recalled bomb and a list of landing points, so the two can be
 * compared directly. Hover must run first, because a click changes the bombs, the stock and with
 * them the next preview. Further tests cover how the ghost looks and when it must be hidden.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Placement;

/// <summary>
/// The hover ghost against the click it previews: for each pointer position the ghost's spots (or its recall halo)
/// are read first, then the same position is clicked, and what the click did must be what the ghost showed.
/// </summary>
public class PlacementGhostTests : IDisposable
{
    /// <summary>
    /// The front of the rooms' wall is at z -1.1 + 0.1 = -1, which is 1.49 behind a piece's front
    /// at 0.49. The closet's front is at 0, only 0.49 behind, and so falls under the one-unit
    /// spacing.
    /// </summary>
    private const string Aim = """
        { "name": "Aim", "components": [
            { "type": "AimAndShootBomb", "_bombSpawnLocationOffset": [0, -1, 0], "_tapIndicator": { "ref": "Level/Aim/Marker" } },
            { "type": "PlacementGhost" } ],
          "children": [ { "name": "Marker", "components": [ { "type": "TapIndicator" } ] } ] },
        { "name": "Rooms", "layer": "Interior", "position": [4, 0.5, -1.1], "scale": [2, 1, 0.2], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Closet", "layer": "Interior", "position": [-1.5, 0.5, -0.1], "scale": [1, 1, 0.2], "components": [ { "type": "BoxCollider" } ] }
        """;

    // Behind the pieces at x 3.5 and 4.5 a room's wall stands well over a unit back; inside the piece at x -1.5 a
    // closet's wall stands less than a unit behind its front.
    private static readonly Vector3 InFrontOfRooms = new(3.5f, 0.5f, 0.49f), InFrontOfCloset = new(-1.5f, 0.5f, 0.49f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets a fresh
    /// scene with three, one and no bombs in stock. Dispose tears it down.
    /// </summary>
    private readonly GameplayScene _s = GameplayScene.Build([3, 1, 0], extraObjects: Aim);
    private readonly PlacementGhost _ghost;

    public PlacementGhostTests()
    {
        _ghost = _s.Engine.FindObjectOfType<PlacementGhost>()!;
        PelvarObserver.OnGameStart.Raise();
        _s.Game.Step();
    }

    public void Dispose() => _s.Dispose();

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The pointer rests at a point for a frame; what the ghost shows there.</summary>
    private (BombBase? Recall, List<Vector3> Spots) Hover(Vector2 p)
    {
        _s.Engine.Input.MovePointer(p);
        _s.Game.Step();
        // The points are copied into a new list, so a later click cannot alter what was recorded
        // here.
        return (_ghost.RecallTarget, _ghost.Spots.Select(x => x.Point).ToList());
    }

    /// <summary>A click at the point; what it did: the bomb it recalled, or where the bombs it threw come down.</summary>
    private (BombBase? Recall, List<Vector3> Spots) Click(Vector2 p)
    {
        var before = _s.Bombs.ActiveBombs.ToList();
        // Bombs already on their way back are noted first, so that only a recall started by this
        // very tap is reported.
        var recalling = before.Where(b => b.IsBeingRecalled).ToList();
        _s.Game.Tap(p);
        var recalled = before.FirstOrDefault(b => b.IsBeingRecalled && !recalling.Contains(b));
        var placed = _s.Bombs.ActiveBombs.Except(before).ToList();
        // Thrown bombs are still in flight after the tap; the wait brings them to rest, so their
        // positions are landing points the ghost can be measured against.
        _s.Game.StepSeconds(0.6f);
        return (recalled, placed.Select(b => b.Transform.Position).ToList());
    }

    public static TheoryData<string> Cases() => ["piece", "another piece", "piece with a room behind", "sky", "ground", "too close to the last bomb", "on a placed bomb", "no stock left", "right after a recall"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ghost_ShowsWhatAClickAtThePointerDoes(string where)
    {
        var pieceFront = new Vector3(0.5f, 0.5f, 0.49f);
        Vector2 p;
        switch (where)
        {
            case "piece": p = ScreenOf(pieceFront); break;
            case "another piece": p = ScreenOf(new Vector3(-3.5f, 0.7f, 0.49f)); break;
            case "piece with a room behind": p = ScreenOf(InFrontOfRooms); break;
            case "sky": p = ScreenOf(new Vector3(0, 30, -50)); break;
            case "ground": p = ScreenOf(new Vector3(0, 0, 5)); break;
            case "too close to the last bomb":
                Click(ScreenOf(pieceFront));
                // The offset of 0.6 and 0.2 lies about 0.63 units from the first bomb, inside the
                // one unit that must stay free.
                p = ScreenOf(pieceFront + new Vector3(0.6f, 0.2f, 0));
                break;
            case "on a placed bomb":
                var placed = Click(ScreenOf(pieceFront)).Spots.Single();
                // A quarter unit in front of the resting bomb, so the pointer meets the bomb and
                // not the piece behind it.
                p = ScreenOf(placed + new Vector3(0, 0, 0.25f));
                break;
            case "no stock left":
                // Type 2 has no bombs in the opening stock, so an otherwise good spot must show
                // and take nothing.
                _s.Bombs.UpdateBombType(2);
                p = ScreenOf(pieceFront);
                break;
            // Handles "right after a recall": a bomb is placed, clicked to call it back and given
            // time to vanish. The same spot must then be free again.
            default:
                var bomb = Click(ScreenOf(pieceFront)).Spots.Single();
                Click(ScreenOf(bomb + new Vector3(0, 0, 0.25f)));
                _s.Game.StepSeconds(0.6f);
                p = ScreenOf(pieceFront);
                break;
        }

        var shown = Hover(p);
        var done = Click(p);

        // When nothing is recalled both sides are null, which also counts as the same.
        Assert.Same(done.Recall, shown.Recall);
        Assert.Equal(done.Spots.Count, shown.Spots.Count);
        for (var i = 0; i < done.Spots.Count; i++) Assert.True(Vector3.Distance(done.Spots[i], shown.Spots[i]) < 1e-3f, $"{done.Spots[i]} vs {shown.Spots[i]}");
        // The expected outcome is written out as well, since ghost and click could agree and both
        // be wrong, for example by doing nothing anywhere. The pair holds whether a bomb is
        // recalled and how many are placed; sky, ground, too close and no stock all give neither.
        var expected = where switch
        {
            "piece" or "another piece" or "right after a recall" => (false, 1),
            "on a placed bomb" => (true, 0),
            "piece with a room behind" => (false, 2),
            _ => (false, 0),
        };
        Assert.Equal(expected, (shown.Recall != null, shown.Spots.Count));
    }

    [Fact]
    public void Click_WithAnInteriorLessThanAUnitBehindThePiece_PlacesOneBomb_EvenWithTheLastBombFarAway()
    {
        // Puts the last bomb two units to the side of the closet piece. A check against that bomb
        // alone would let the closet's wall through.
        Assert.Single(Click(ScreenOf(new Vector3(-3.5f, 0.7f, 0.49f))).Spots);

        var shown = Hover(ScreenOf(InFrontOfCloset));
        var done = Click(ScreenOf(InFrontOfCloset));

        // The closet's wall is measured against the bomb this click just put on the piece, not the one far off.
        Assert.Single(shown.Spots);
        Assert.Single(done.Spots);
        // Three in stock less one for each click leaves one; a bomb on the closet's wall would
        // have left none.
        Assert.Equal(1, _s.Bombs.NumberOfBombs[0]);
    }

    [Fact]
    public void Ghost_OnABuildingPiece_IsTheSelectedBombSeeThroughWithItsBlastReachAndNoCollider()
    {
        Hover(ScreenOf(new Vector3(0.5f, 0.5f, 0.49f)));

        var ghost = _ghost.Transform.Children.Select(c => c.SceneObject).Single(o => o.ActiveSelf && o.Name.StartsWith("Ghost", StringComparison.Ordinal));
        var renderers = ghost.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Color.A < 1f));
        // Inactive children are searched too, so a collider or bomb script that was merely
        // switched off on the ghost still fails the test.
        Assert.Empty(ghost.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<BombBase>(includeInactive: true));
        var ring = _ghost.Transform.Children.Select(c => c.SceneObject).Single(o => o.ActiveSelf && o.Name.StartsWith("Reach", StringComparison.Ordinal));
        // The test bombs blast 1.2 units around them.
        Assert.Equal(1.2f, ring.Transform.LocalScale.X, 3);
        // Nothing was taken from the stock by looking.
        Assert.Equal([3, 1, 0], _s.Bombs.NumberOfBombs);
    }

    /// <summary>
    /// The marker is a child of the same object but belongs to the placement and not to the
    /// preview, so it is left out.
    /// </summary>
    private List<SceneObject> ShownParts() =>
        _ghost.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf && o.Name != "Marker").ToList();

    [Fact]
    public void Ghost_WhenThePointerLeavesTheBuilding_GoesWithItsRing()
    {
        Hover(ScreenOf(new Vector3(0.5f, 0.5f, 0.49f)));
        Assert.Equal(["Ghost Bomb 1", "Reach 1"], ShownParts().Select(o => o.Name).Order());
        Hover(ScreenOf(new Vector3(0, 30, -50)));
        Assert.Empty(ShownParts());
        // A negative x puts the pointer outside the window, which must hide the ghost just as the
        // open sky does.
        Hover(new Vector2(-20, 100));
        Assert.Empty(ShownParts());
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Right)] // looking round
    [InlineData(PointerButton.Middle)] // panning
    public void Ghost_WhileAButtonIsHeldOrBeforeTheLevelStarts_IsNotShown(PointerButton button)
    {
        var p = ScreenOf(new Vector3(0.5f, 0.5f, 0.49f));
        // Hovers once with no button held, so that a ghost is already up and has to be taken away
        // by the press.
        Hover(p);
        _s.Engine.Input.PressPointer(button);
        Assert.False(Hover(p).Spots.Count > 0);
        _s.Engine.Input.ReleasePointer(button);
        // Gives the release a frame of its own, so the next check depends on the started flag
        // alone and not on a held button.
        _s.Game.Step();
        GameManager.GameHasStarted = false;
        Assert.False(Hover(p).Spots.Count > 0);
        Assert.False(_ghost.IsShowing);
        Assert.Empty(ShownParts());
    }
}

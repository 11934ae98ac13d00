/*
 * Plays bomb placement in a small built scene by tapping screen points, then checks the bombs, the
 * stock, the marker and the answer to a miss. Level builds the scene and normally raises the game
 * start, ScreenOf turns a world point into the pixel to tap, and Marker and Answer fetch the
 * components whose state is read afterwards. The level has to exist before ScreenOf is called,
 * because the projection goes through the static main camera. Where a bomb's resting place or
 * removal matters, the clock is stepped on after the tap, while counts and stock are read at once.
 */
using System.Numerics;
using Blastyard.Engine.Input;
using EngineCamera = Blastyard.Engine.Rendering.Camera;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.Gameplay.Placement;

public class AimAndShootBombTests
{
    // A strip of wall on the interior layer a few units behind the middle of the row of pieces, and the placement with its marker.
    private const string Placement = """
        { "name": "Back Wall", "layer": "Interior", "position": [0.3, 1, -3], "scale": [0.4, 4, 0.2], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Aim", "components": [ { "type": "AimAndShootBomb", "_bombSpawnLocationOffset": [0, -1, 0], "_tapIndicator": { "ref": "Level/Aim/Marker" } },
          { "type": "MissAnswer", "_puff": "Effects/MissPuff" } ],
          "children": [ { "name": "Marker", "position": [0, -50, 0], "scale": 0.8, "components": [ { "type": "TapIndicator" } ] } ] }
        """;

    /// <summary>
    /// The stock array is indexed by bomb type, so [2, 1, 0] is two of type 0 and one of type 1.
    /// Passing started: false leaves the level under the menu, where taps place nothing until the
    /// start event is raised.
    /// </summary>
    private static GameplayScene Level(int[] stock, bool started = true)
    {
        var level = GameplayScene.Build(stock, pieces: 9, extraObjects: Placement);
        if (started) PelvarObserver.OnGameStart.Raise();
        return level;
    }

    /// <summary>
    /// Depth is dropped, so a tap stands for the whole line of sight through the world point and
    /// meets whatever lies first along it.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = EngineCamera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static TapIndicator Marker(GameplayScene level) => level.Engine.FindObjectOfType<TapIndicator>()!;

    [Fact]
    public void AClickOnAPiece_ThrowsOneBombFromNearTheCameraOntoTheSpot_FacingIntoTheWall()
    {
        using var level = Level([2, 0, 0]);
        var spot = new Vector3(-1.2f, 0.6f, 0.49f);
        level.Game.Tap(ScreenOf(spot));

        var bomb = Assert.Single(level.Bombs.ActiveBombs);
        Assert.Equal([1, 0, 0], level.Bombs.NumberOfBombs);
        // The throw point is checked apart from the bomb, which may already have moved along its
        // flight when the tap returns; hence the looser 1.5 units for the bomb itself.
        Assert.Equal(new Vector3(0, 2, 12), level.Engine.FindObjectOfType<AimAndShootBomb>()!.ThrowPoint);
        Assert.True(Vector3.Distance(bomb.Transform.Position, new Vector3(0, 2, 12)) < 1.5f);
        // Gives the thrown bomb time to land; before that its position and facing are those of the
        // flight.
        level.Game.StepSeconds(0.6f);
        Assert.Equal(spot.X, bomb.Transform.Position.X, 1);
        // Precision 1 compares after rounding to one decimal, so a resting z from about 0.45 to
        // 0.55 passes as 0.5.
        Assert.Equal(0.49f, bomb.Transform.Position.Z, 1);
        // A dot product above 0.99 allows a tilt of roughly 8 degrees from straight into the wall.
        Assert.True(Vector3.Dot(bomb.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal(bomb.Transform.Position, Marker(level).Transform.Position, new Vector3EqualityComparer(0.01f));
    }

    /// <summary>
    /// The limit belongs to the allowed side: 0.99 units from the last placement is refused,
    /// exactly 1 is accepted.
    /// </summary>
    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1.0f, true)]
    public void ASecondBombCloserThanOneUnitToTheLastPlacement_IsRefused_WhileABombIsPlaced(float distance, bool placed)
    {
        using var level = Level([3, 0, 0]);
        level.Game.Tap(ScreenOf(new Vector3(-2.4f, 0.5f, 0.49f)));
        Assert.Equal(1, level.Bombs.ActiveBombCount);
        var camera = EngineCamera.Main!;
        var target = ScreenOf(new Vector3(1.1f, 0.5f, 0.49f));
        // The same ray as the coming tap gives the exact surface point it will hit, so the
        // distance can be set from that point and not from the approximate world target.
        Assert.True(level.Engine.Physics.Raycast(camera.ScreenPointToRay(target), out var hit, 100f, level.Engine.Layers.GetMask("Destructable")));
        // The distance rule reads the last placement from the marker, so moving the marker sets up
        // the case without another throw. The bomb already placed is about 3.5 units away in x and
        // plays no part in the refusal.
        Marker(level).Transform.Position = hit.Point + new Vector3(distance, 0, 0);

        level.Game.Tap(target);

        Assert.Equal(placed ? 2 : 1, level.Bombs.ActiveBombCount);
        Assert.Equal(placed ? 1 : 2, level.Bombs.NumberOfBombs[0]);
    }

    [Fact]
    public void OnceNoBombIsPlaced_TheVerySpotOfTheLastPlacementTakesABombAgain()
    {
        using var level = Level([2, 0, 0]);
        var at = ScreenOf(new Vector3(0, 0.5f, 0.49f));
        level.Game.Tap(at);
        level.Game.StepSeconds(0.6f);
        var first = level.Bombs.ActiveBombs[0];
        // Recalled directly instead of by a tap. The stock of two leaves a bomb for the second tap
        // whether or not this call credits one.
        first.RecallBomb(Vector3.Zero);
        level.Game.StepSeconds(0.6f);
        Assert.Equal(0, level.Bombs.ActiveBombCount);
        level.Game.Tap(at);
        Assert.Equal(1, level.Bombs.ActiveBombCount);
    }

    /// <summary>
    /// One tap can spend two bombs, the front piece being served first. With three in stock both
    /// surfaces get one and one is left; with a single bomb the wall behind goes without.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 1)]
    public void AClickThroughAPieceOntoAnInteriorSurface_PlacesABombOnEach_AsTheStockAllows(int stock, int bombs)
    {
        using var level = Level([stock, 0, 0]);
        level.Game.Tap(ScreenOf(new Vector3(0.3f, 0.4f, 0.49f)));
        Assert.Equal(bombs, level.Bombs.ActiveBombCount);
        Assert.Equal(stock - bombs, level.Bombs.NumberOfBombs[0]);
        level.Game.StepSeconds(0.6f);
        // The strip is centred at z -3 and 0.2 thick, so its near face is at -3 + 0.1 = -2.9.
        // Index 1 is the later placement, the one on the wall.
        if (bombs == 2) Assert.Equal(-2.9f, level.Bombs.ActiveBombs[1].Transform.Position.Z, 1);
    }

    [Fact]
    public void AClickOnAPlacedBomb_RecallsIt_CreditingTheStockAtOnce_AndPlacesNothing()
    {
        using var level = Level([2, 0, 0]);
        var spot = new Vector3(0, 0.5f, 0.49f);
        level.Game.Tap(ScreenOf(spot));
        level.Game.StepSeconds(0.6f);
        var bomb = level.Bombs.ActiveBombs[0];
        Assert.Equal(1, level.Bombs.NumberOfBombs[0]);

        // Aims 0.3 units to the camera's side of the bomb, in front of the face it is stuck to.
        level.Game.Tap(ScreenOf(bomb.Transform.Position + new Vector3(0, 0, 0.3f)));

        Assert.True(bomb.IsBeingRecalled);
        // Read before any more time is stepped: the credit and the removal from the active list
        // come with the tap, while the object itself lives on until its way back is over.
        Assert.Equal(2, level.Bombs.NumberOfBombs[0]);
        Assert.Equal(0, level.Bombs.ActiveBombCount);
        Assert.Equal(Vector3.Zero, Marker(level).Transform.LocalScale);
        level.Game.StepSeconds(0.6f);
        Assert.False(bomb.IsAlive);
    }

    [Fact]
    public void AClickOnABombCountingDown_NeitherRecallsItNorCreditsTheStock()
    {
        using var level = Level([2, 0, 0]);
        level.Game.Tap(ScreenOf(new Vector3(-2f, 0.5f, 0.49f)));
        level.Game.Tap(ScreenOf(new Vector3(2f, 0.5f, 0.49f)));
        level.Game.StepSeconds(0.6f);
        // The second bomb is the one watched because explosions are staggered, which keeps it in
        // the scene longer after the press.
        var second = level.Bombs.ActiveBombs[1];
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.3f);
        Assert.True(second.IsCountDownStarted);
        level.Game.Tap(ScreenOf(second.Transform.Position + new Vector3(0, 0, 0.3f)));
        Assert.False(second.IsBeingRecalled);
        // Both bombs were spent, so a credit given by mistake would show here as 1.
        Assert.Equal(0, level.Bombs.NumberOfBombs[0]);
    }

    [Fact]
    public void ClicksUnderTheMainMenu_OrAPressThatBeganBeforeTheStart_SpendNothing()
    {
        using var level = Level([2, 0, 0], started: false);
        var at = ScreenOf(new Vector3(0, 0.5f, 0.49f));
        level.Game.Tap(at);
        Assert.Equal(0, level.Bombs.ActiveBombCount);

        // The click that starts the level goes down on the menu and comes up on the level.
        level.Engine.Input.MovePointer(at);
        // Press and release are sent in separate frames so that the start event falls between
        // them, which a plain Tap cannot do. A release counts for placement only if its press also
        // began in the running level.
        level.Engine.Input.PressPointer(PointerButton.Left);
        level.Game.Step();
        PelvarObserver.OnGameStart.Raise();
        level.Engine.Input.ReleasePointer(PointerButton.Left);
        level.Game.Step();
        Assert.Equal(0, level.Bombs.ActiveBombCount);
        Assert.Equal(2, level.Bombs.NumberOfBombs[0]);

        // The same pixel now takes a bomb, which shows that the earlier refusals came from the
        // game's state and not from the aim.
        level.Game.Tap(at);
        Assert.Equal(1, level.Bombs.ActiveBombCount);

        // A press held while the result comes in is released onto a finished level.
        var other = ScreenOf(new Vector3(-3f, 0.5f, 0.49f));
        level.Engine.Input.MovePointer(other);
        level.Engine.Input.PressPointer(PointerButton.Left);
        level.Game.Step();
        PelvarObserver.OnGameComplete.Raise();
        level.Engine.Input.ReleasePointer(PointerButton.Left);
        level.Game.Step();
        Assert.Equal(1, level.Bombs.ActiveBombCount);

        // A complete tap on the finished level is refused too, with one bomb still in stock, so an
        // empty stock is not the reason.
        level.Game.Tap(other);
        Assert.Equal(1, level.Bombs.ActiveBombCount);
        Assert.Equal(1, level.Bombs.NumberOfBombs[0]);
    }

    [Theory]
    [InlineData(-400f, true)]
    [InlineData(-520f, false)]
    public void APieceWithinTheTargetingDistance_TakesABomb_OneBeyondItDoesNot(float z, bool placed)
    {
        // The invariant culture keeps the minus sign and decimal point in the form JSON accepts,
        // whatever the machine's locale.
        var zText = z.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var wall = $$"""
            { "name": "Far Wall", "tag": "Destructable", "layer": "Destructable", "position": [0, 3, {{zText}}], "scale": [400, 400, 1], "components": [ { "type": "BoxCollider" } ] },
            """;
        // The wall's text ends in a comma and Placement's does not, so the wall must come first
        // for the joined list to parse.
        using var level = GameplayScene.Build([1, 0, 0], pieces: 9, extraObjects: wall + Placement);
        PelvarObserver.OnGameStart.Raise();
        // The near face lies half the wall's thickness in front of its centre, at z -399.5 or
        // -519.5. The two cases bracket the targeting limit without fixing its exact value.
        level.Game.Tap(ScreenOf(new Vector3(-5f, 3f, z + 0.5f)));
        Assert.Equal(placed ? 1 : 0, level.Bombs.ActiveBombCount);
    }

    /// <summary>
    /// Looking straight down or up leaves world up parallel to the view direction and useless for
    /// fixing the roll, so the camera's forward, flattened to the horizontal, takes its place.
    /// </summary>
    [Fact]
    public void RotationInto_AFloorOrCeiling_TakesTheCameraForwardAsUp()
    {
        var forward = Vector3.Normalize(new Vector3(0.3f, -0.4f, -1f));
        var onFloor = PlacementRule.RotationInto(Vector3.UnitY, forward);
        Assert.Equal(-Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, onFloor), new Vector3EqualityComparer(1e-4f));
        var up = Vector3.Transform(Vector3.UnitY, onFloor);
        // Flattening (0.3, -0.4, -1) and normalising gives about (0.29, 0, -0.96), the direction
        // the bomb's up must take.
        Assert.True(Vector3.Dot(up, Vector3.Normalize(forward with { Y = 0 })) > 0.99f);
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps the rule that
        /// equal values share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void TakeAllBack_ReturnsEveryPlacedBombToTheStockOfItsType_ButNoneThatIsCountingDown()
    {
        using var level = Level([2, 1, 0]);
        var placement = level.Engine.FindObjectOfType<AimAndShootBomb>()!;
        level.Game.Tap(ScreenOf(new Vector3(-2.4f, 0.5f, 0.49f)));
        level.Game.Tap(ScreenOf(new Vector3(0f, 0.5f, 0.49f)));
        level.Bombs.UpdateBombType(1);
        level.Game.Tap(ScreenOf(new Vector3(2.4f, 0.5f, 0.49f)));
        Assert.Equal(3, level.Bombs.ActiveBombCount);
        Assert.Equal([0, 0, 0], level.Bombs.NumberOfBombs);

        Assert.Equal(3, placement.TakeAllBack());
        Assert.Equal(0, level.Bombs.ActiveBombCount);
        // Each bomb goes back to its own type. Type 1 is still selected here, so crediting the
        // selected type instead would give [0, 3, 0].
        Assert.Equal([2, 1, 0], level.Bombs.NumberOfBombs);
        level.Game.StepSeconds(0.6f);
        Assert.Empty(level.Engine.FindObjectsOfType<BombBase>());

        // Once the detonator is pressed the bombs are on their way: nothing comes back.
        level.Bombs.UpdateBombType(0);
        level.Game.Tap(ScreenOf(new Vector3(0f, 0.5f, 0.49f)));
        level.Game.StepSeconds(0.6f);
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.3f);
        Assert.Equal(0, placement.TakeAllBack());
        // The stock was back at two and one was placed, so 1 means the bomb counting down was not
        // credited.
        Assert.Equal(1, level.Bombs.NumberOfBombs[0]);
    }

    [Fact]
    public void TakeAllBack_BetweenTwoStaggeredExplosions_BringsBackNeither()
    {
        using var level = Level([2, 0, 0]);
        var placement = level.Engine.FindObjectOfType<AimAndShootBomb>()!;
        level.Game.Tap(ScreenOf(new Vector3(-2.4f, 0.5f, 0.49f)));
        level.Game.Tap(ScreenOf(new Vector3(2.4f, 0.5f, 0.49f)));
        level.Game.StepSeconds(0.6f);
        var second = level.Bombs.ActiveBombs[1];

        level.Bombs.PressDemolishButton();
        // The first has gone off; the second waits its stagger.
        level.Game.StepSeconds(BombManager.PressToExplosion + BombManager.CountDownStagger / 2);
        Assert.True(second.IsAlive);

        Assert.Equal(0, placement.TakeAllBack());
        Assert.Equal([0, 0, 0], level.Bombs.NumberOfBombs);
        // Half a stagger was still to run; a whole one and half a second more carries the clock
        // past the second explosion.
        level.Game.StepSeconds(BombManager.CountDownStagger + 0.5f);
        Assert.False(second.IsAlive);
        Assert.Equal([0, 0, 0], level.Bombs.NumberOfBombs);
    }

    private static MissAnswer Answer(GameplayScene level) => level.Engine.FindObjectOfType<MissAnswer>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickOnNothing_PlacesNoBomb_AndIsAnsweredOnce_WithAPuffOnTheGround_OrARingInTheSky(bool ground)
    {
        using var level = Level([2, 0, 0]);
        var answer = Answer(level);
        // The first point lies on open ground in front of the row, the second is a pixel near the
        // screen's corner where the ray meets nothing.
        var at = ground ? ScreenOf(new Vector3(3.5f, 0, 6)) : new Vector2(20, 20);

        level.Game.Tap(at);

        Assert.Equal(0, level.Bombs.ActiveBombCount);
        Assert.Equal([2, 0, 0], level.Bombs.NumberOfBombs);
        Assert.Equal(1, answer.Count);
        var miss = answer.Showing!;
        Assert.Equal(PlacementMiss.NothingToStickTo, miss.Line);
        Assert.Equal(at, miss.ScreenPoint);
        // The ring may not exist when the miss is on the ground, so the lookup allows null and
        // that branch accepts either a missing or an inactive ring.
        var ring = level.Engine.FindObjectsOfType<Blastyard.Engine.Rendering.MeshRenderer>().FirstOrDefault(r => r.SceneObject.Name == "Miss Ring");
        if (ground)
        {
            Assert.Equal(0f, miss.Point!.Value.Y, 2);
            Assert.Equal(6f, miss.Point.Value.Z, 1);
            Assert.True(answer.LastPuff is { IsAlive: true });
            Assert.True(ring == null || !ring.SceneObject.ActiveInHierarchy);
        }
        else
        {
            Assert.Null(miss.Point);
            Assert.Null(answer.LastPuff);
            Assert.True(ring!.SceneObject.ActiveInHierarchy);
        }

        // The line goes after its moment; a click that places is not answered.
        level.Game.StepSeconds(MissAnswer.LineSeconds + 0.1f);
        Assert.Null(answer.Showing);
        level.Game.Tap(ScreenOf(new Vector3(-2f, 0.5f, 0.49f)));
        Assert.Equal(1, level.Bombs.ActiveBombCount);
        // Count adds up the answers given and does not fall when the line disappears, so staying
        // at 1 proves the placing tap added none.
        Assert.Equal(1, answer.Count);
    }

    [Fact]
    public void AClickOnTheBuildingWithNoneOfTheSelectedKindLeft_SaysSo_WhereItMetThePiece()
    {
        using var level = Level([1, 0, 0]);
        level.Game.Tap(ScreenOf(new Vector3(-2f, 0.5f, 0.49f)));
        level.Game.Tap(ScreenOf(new Vector3(2f, 0.5f, 0.49f)));

        Assert.Equal(1, level.Bombs.ActiveBombCount);
        // The first tap used up the stock, so this miss differs from a tap on nothing: it has its
        // own line and carries the point on the piece.
        var miss = Answer(level).Showing!;
        Assert.Equal(PlacementMiss.NoneLeft, miss.Line);
        Assert.Equal(2f, miss.Point!.Value.X, 1);
    }

    [Fact]
    public void OnceTheResultIsOnItsWay_AClickPlacesNothing_EvenWithABombKeptInStock()
    {
        using var level = Level([2, 0, 0]);
        level.Game.Tap(ScreenOf(new Vector3(-3f, 0.5f, 0.49f)));
        level.Game.StepSeconds(0.6f);
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.5f);
        // The player gives up the bomb left (FINISH), and the stock is written back after it: however a bomb came to
        // be in stock while the result is on its way, the click there is meant for the result's buttons.
        Assert.True(level.Bombs.Finish());
        Assert.True(level.Bombs.IsResultPending);
        // Written straight into the stock so that the refusal below can come from the pending
        // result and not from having no bombs.
        level.Bombs.NumberOfBombs[0] = 1;
        // Taken just before the tap, because the check is that the tap changes nothing, however
        // many bombs are still active after the detonation.
        var placed = level.Bombs.ActiveBombCount;

        level.Game.Tap(ScreenOf(new Vector3(3f, 0.5f, 0.49f)));

        Assert.Equal(placed, level.Bombs.ActiveBombCount);
        Assert.Equal(1, level.Bombs.NumberOfBombs[0]);
        // The tap is not treated as a miss either, so no line or puff appears while the result is
        // due.
        Assert.Equal(0, Answer(level).Count);
        // The hover preview must follow the same rule as the tap, offering neither a bomb to
        // recall nor a spot to place one.
        var (recall, spots) = level.Engine.FindObjectOfType<AimAndShootBomb>()!.Preview(ScreenOf(new Vector3(3f, 0.5f, 0.49f)));
        Assert.Null(recall);
        Assert.Empty(spots);
    }
}

/*
 * Follows single bombs from the throw through landing, recall, countdown and blast in a small
 * built level. Place throws a bomb at a spot, and time is then stepped to either side of the
 * moment under test: the puff at 0.4 seconds, the landing at 0.5 and the detonation 0.25 after the
 * button press. Countdowns are started directly or through BombManager's button. Tests that need a
 * bomb at rest first wait 0.6 seconds, so that the throw is over.
 */
using System.Numerics;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Tests.Gameplay.Bombs;

public class BombBaseTests
{
    private static readonly Vector3 Far = new(0, 5, -20);

    [Fact]
    public void TheLandingPuffAndSound_ComeFourTenthsAfterTheThrow_AndNotAtAllForABombGoneBefore()
    {
        using var level = GameplayScene.Build([2, 0, 0]);
        var bomb = level.Place(Far)!;
        // 0.35 and then 0.45 seconds lie on either side of the 0.4 at which the landing is heard.
        level.Game.StepSeconds(0.35f);
        Assert.DoesNotContain("Land", level.Playing());
        level.Game.StepSeconds(0.1f);
        Assert.Contains("Land", level.Playing());

        // Waits for the first landing sound to end; otherwise the checks on the second bomb would
        // still hear it.
        level.Game.StepSeconds(1.2f);
        Assert.DoesNotContain("Land", level.Playing());
        var early = level.Place(Far + new Vector3(4, 0, 0))!;
        level.Game.StepSeconds(0.1f);
        early.StartBombCountDown();
        level.Game.Step();
        Assert.False(early.IsAlive);
        // Brings the second throw to about 0.6 seconds, past the point where its landing would
        // have sounded.
        level.Game.StepSeconds(0.5f);
        Assert.DoesNotContain("Land", level.Playing());
        Assert.True(bomb.IsAlive);
    }

    [Fact]
    public void TheThrow_ArcsTwoAndAHalfUnitsAboveTheStraightLine_AndIsDownInHalfASecond()
    {
        using var level = GameplayScene.Build([1, 0, 0]);
        var bomb = level.Place(Far)!;
        var start = bomb.Transform.Position;
        var flat = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(Far.X, Far.Z));
        var highest = 0f;
        // 29 frames at sixty a second are about 0.48 seconds, so the bomb is still just short of
        // its target. The 0.05 seconds after the loop carry it over the half second.
        for (var i = 0; i < 29; i++)
        {
            level.Game.Step();
            var p = bomb.Transform.Position;
            // The share of the ground distance covered so far. Taking away the straight line's
            // height at that share leaves only the arc: at 0.5 the line is midway between the
            // start height and 5.
            var along = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(p.X, p.Z)) / flat;
            highest = MathF.Max(highest, p.Y - (start.Y + (Far.Y - start.Y) * along));
        }
        Assert.InRange(highest, 2.45f, 2.55f);
        Assert.NotEqual(Far, bomb.Transform.Position);
        level.Game.StepSeconds(0.05f);
        Assert.Equal(Far, bomb.Transform.Position);
    }

    [Fact]
    public void TheLandingPuff_RisesOnTheSpot_NotInTheAirTheBombStillCrosses()
    {
        using var level = GameplayScene.Build([1, 0, 0]);
        var bomb = level.Place(Far)!;
        var puff = bomb.SceneObject.Transform.Find("Puff")!.SceneObject.GetComponent<Engine.Rendering.Particles.ParticleSystem>()!;
        level.Game.StepUntil(() => level.Playing().Contains("Land"), what: "the landing puff");
        Assert.True(bomb.Transform.Position.Y > Far.Y + 0.5f, "the bomb is still in its arc when the puff plays");
        // The sound starts in the frame of the puff; one more step lets its particles be emitted
        // before they are counted.
        level.Game.Step();
        Assert.Equal(4, puff.ParticleCount);
        foreach (var p in puff.Particles)
            Assert.True(Vector3.Distance(Far, p.Position) < 0.05f, $"dust at {p.Position}, not on the spot {Far}");
    }

    [Fact]
    public void ABombStillFlyingWhenItGoesOff_IsPutOnItsTargetFirst_AndBlastsThere()
    {
        using var level = GameplayScene.Build([1, 0, 0]);
        var bomb = level.Place(Far)!;
        var blastAt = Vector3.Zero;
        bomb.GetComponentInChildren<BlastEmitter>()!.OnExploded += e => blastAt = e.Transform.Position;
        // With no delay the blast comes inside StartBombCountDown, so its position can be checked
        // before a frame is stepped.
        bomb.BombCountDownDelay = 0f;
        bomb.StartBombCountDown();
        Assert.Equal(Far, blastAt);
        level.Game.Step();
        Assert.False(bomb.IsAlive);
        Assert.Contains("Boom", level.Playing());
    }

    [Fact]
    public void ADetonationWhileABombFliesBack_LeavesItAlone_AndItReturnsToTheStock()
    {
        using var level = GameplayScene.Build([1, 0, 0]);
        var bomb = level.Place(Far)!;
        level.Game.StepSeconds(0.6f);
        bomb.RecallBomb(new Vector3(0, 2, 10));
        // The stock gets the bomb back when the recall starts, not when the flight ends.
        Assert.Equal([1, 0, 0], level.Bombs.NumberOfBombs);
        level.Bombs.PressDemolishButton();
        // The press detonates after 0.25 seconds, while the bomb is still on its way back; the
        // next 0.3 seconds complete the return.
        level.Game.StepSeconds(0.3f);
        Assert.False(bomb.IsCountDownStarted);
        Assert.True(bomb.IsAlive);
        level.Game.StepSeconds(0.3f);
        Assert.False(bomb.IsAlive);
        Assert.DoesNotContain("Boom", level.Playing());
        Assert.Equal(new Vector3(0, 2, 10), bomb.Transform.Position);
    }

    [Fact]
    public void ASecondDetonation_NeitherRestartsNorMovesARunningCountdown()
    {
        using var level = GameplayScene.Build([3, 0, 0], pieces: 2);
        var first = level.Place(Far)!;
        var second = level.Place(Far + new Vector3(6, 0, 0))!;
        level.Place(Far + new Vector3(12, 0, 0));
        level.Game.StepSeconds(0.6f);
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.3f);
        Assert.False(first.IsAlive);
        // Delays follow the placing order in steps of 0.4: 0 for the first bomb, 0.4 for the
        // second and 0.8 for the third.
        Assert.Equal(0.4f, second.BombCountDownDelay);
        var pressed = level.Engine.Time.Time;
        level.Bombs.PressDemolishButton();
        level.Game.StepSeconds(0.3f);
        // The second press wrote a new delay, which a started countdown ignores.
        Assert.Equal(0f, second.BombCountDownDelay);
        Assert.True(second.IsAlive);
        level.Game.StepSeconds(0.1f);
        Assert.False(second.IsAlive);
        // The second bomb was due 0.25 + 0.4 = 0.65 seconds after the first press. The second
        // press came at 0.3, which leaves about 0.35.
        Assert.InRange(level.Engine.Time.Time - pressed, 0.3f, 0.45f);
    }

    [Fact]
    public void ABombCountingDown_Blinks_AndOneWaiting_DoesNot()
    {
        using var level = GameplayScene.Build([2, 0, 0]);
        var waiting = level.Place(Far)!;
        var counting = level.Place(Far + new Vector3(6, 0, 0))!;
        var body = counting.GetComponentInChildren<MeshRenderer>()!;
        level.Game.StepSeconds(0.6f);
        // Two seconds outlast the 30 frames watched, so the bomb cannot go off while its blinking
        // is sampled.
        counting.BombCountDownDelay = 2f;
        counting.StartBombCountDown();
        var lit = new HashSet<bool>();
        var colours = new HashSet<Engine.Core.Color>();
        for (var f = 0; f < 30; f++)
        {
            level.Game.Step();
            lit.Add(counting.IsBlinkLit);
            colours.Add(body.Color);
        }
        // The sets drop repeats, so a count of 2 means that both the lit and the unlit state were
        // seen.
        Assert.Equal(2, lit.Count);
        Assert.Equal(2, colours.Count);
        Assert.False(waiting.IsBlinkLit);
    }

    [Fact]
    public void APlacedBomb_AnswersClicksButPropsNothingUp_AFallingPieceDropsThroughIt()
    {
        using var level = GameplayScene.Build([2, 0, 0]);
        var spot = new Vector3(0, 1.5f, -20);
        var bomb = level.Place(spot + new Vector3(-0.6f, 0, 0))!;
        level.Place(spot + new Vector3(0.6f, 0, 0));
        level.Game.StepSeconds(0.6f);
        // The ray starts 10 units in front of the first bomb and runs back along z. The mask
        // limits it to the bomb layer.
        var ray = new Ray(spot + new Vector3(-0.6f, 0, 10), -Vector3.UnitZ);
        Assert.True(level.Engine.Physics.Raycast(ray, out var hit, 50f, level.Engine.Layers.GetMask("Bombs")));
        Assert.Same(bomb.SceneObject, hit.SceneObject);

        var piece = new Engine.Core.SceneObject("falling");
        // A plank across both bombs would rest on them if they took part in contacts.
        piece.Transform.Position = spot + new Vector3(0, 1.2f, 0.3f);
        piece.Transform.LocalScale = new Vector3(2.4f, 0.2f, 0.8f);
        piece.AddComponent<Engine.Physics.BoxCollider>();
        piece.AddComponent<Engine.Physics.RigidBody>();
        level.Game.StepSeconds(1.5f);
        // The bombs sit at height 1.5, so a plank held up by them would stay well above 0.5.
        Assert.True(piece.Transform.Position.Y < 0.5f, $"the piece rests at {piece.Transform.Position.Y}");
    }
}

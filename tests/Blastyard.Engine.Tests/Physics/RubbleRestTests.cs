using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Physics;

public class RubbleRestTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private SceneObject Rubble(string name, Vector3 at, Vector3? size = null) => Rubble(_s, name, at, size);

    private static SceneObject Rubble(PhysicsScene s, string name, Vector3 at, Vector3? size = null)
    {
        var o = s.Box(name, at, size, mass: 1f);
        o.GetComponent<RigidBody>()!.SleepsAtRest = true;
        return o;
    }

    private static RigidBody Rb(SceneObject o) => o.GetComponent<RigidBody>()!;

    /// <summary>Steps until the body is held at rest, at most <paramref name="limit"/> steps; the steps taken.</summary>
    private int StepsUntilHeld(SceneObject o, int limit = 300)
    {
        var pb = _s.Engine.Physics.BodyOf(o)!;
        for (var i = 1; i <= limit; i++)
        {
            _s.Steps(1);
            if (pb.Resting) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void RubbleOnTheGround_IsHeldSoonAfterLanding_WhereItLay(float size)
    {
        _s.Ground();
        var piece = Rubble("piece", new Vector3(0, size / 2 + 0.3f, 0), new Vector3(size));

        var steps = StepsUntilHeld(piece);

        // Landing takes a quarter of a second and rubble then needs another quarter of stillness; the simulation
        // alone would wait a whole second after that.
        Assert.InRange(steps, 1, 50);
        Assert.True(Rb(piece).IsSleeping);
        Assert.True(Rb(piece).IsDynamic);
        var where = piece.Transform.Position;
        Assert.Equal(size / 2, where.Y, 1);
        _s.Steps(60);
        Assert.Equal(where, piece.Transform.Position);
    }

    [Fact]
    public void ABodyThatDoesNotOptIn_WaitsForTheSimulationsOwnSleep()
    {
        _s.Ground();
        var crate = _s.Box("crate", new Vector3(0, 0.8f, 0), mass: 1f);

        _s.Steps(45);

        Assert.False(_s.Engine.Physics.BodyOf(crate)!.Resting);
        Assert.False(Rb(crate).IsSleeping);
    }

    [Fact]
    public void RubbleLyingOnAMovingBody_IsNotHeld()
    {
        _s.Ground();
        // A slab slides along the ground under a piece riding on it.
        var slab = _s.Box("slab", new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 4), mass: 50f);
        var rider = Rubble("rider", new Vector3(0, 0.75f, 0), new Vector3(0.5f));
        _s.Steps(5);
        for (var i = 0; i < 40; i++)
        {
            Rb(slab).Velocity = new Vector3(1f, Rb(slab).Velocity.Y, 0);
            _s.Steps(1);
        }

        Assert.False(_s.Engine.Physics.BodyOf(rider)!.Resting);
        Assert.True(rider.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void HeldRubble_MovesAgain_WhenPushed()
    {
        _s.Ground();
        var piece = Rubble("piece", new Vector3(0, 0.6f, 0));
        Assert.True(StepsUntilHeld(piece) > 0);

        Rb(piece).AddImpulse(new Vector3(6, 3, 0));
        _s.Steps(20);

        Assert.False(_s.Engine.Physics.BodyOf(piece)!.Resting);
        Assert.True(piece.Transform.Position.X > 0.5f);
    }

    // Held rubble elsewhere too: more held pieces than awake bodies, or fewer.
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void HeldRubble_IsLetGo_WhenSomethingFastHitsIt_AndMovesWithWhatComesNext(int othersHeld)
    {
        _s.Ground();
        var others = Enumerable.Range(0, othersHeld).Select(i => Rubble($"other {i}", new Vector3(i - 15, 0.6f, 8))).ToList();
        var piece = Rubble("piece", new Vector3(0, 0.6f, 0));
        Assert.True(StepsUntilHeld(piece) > 0);
        _s.Steps(5);
        Assert.All(others, o => Assert.True(_s.Engine.Physics.BodyOf(o)!.Resting));
        var thrown = _s.Box("thrown", new Vector3(-4, 0.5f, 0), new Vector3(0.5f), mass: 5f);
        _s.Steps(1);
        Rb(thrown).Velocity = new Vector3(12, 0, 0);

        _s.Steps(25);
        Assert.False(_s.Engine.Physics.BodyOf(piece)!.Resting);
        // What the held piece stopped, it no longer stops.
        Rb(thrown).Velocity = new Vector3(8, 0, 0);
        _s.Steps(20);

        Assert.True(piece.Transform.Position.X > 0.3f, $"the piece stayed at x {piece.Transform.Position.X:0.00}");
        Assert.All(others, o => Assert.True(_s.Engine.Physics.BodyOf(o)!.Resting));
    }

    /// <summary>
    /// A block thrown level at a piece lying on the ground, the piece held at rest first or not: how far the piece is
    /// pushed and how fast the block still goes a while later.
    /// </summary>
    private static (float PieceX, float ThrownSpeed) Throw(bool held, float thrownMass)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Box("piece", new Vector3(0, 0.6f, 0), mass: 1f);
        piece.GetComponent<RigidBody>()!.SleepsAtRest = held;
        var pb = s.Engine.Physics.BodyOf(piece)!;
        s.Steps(60);
        Assert.Equal(held, pb.Resting);
        var thrown = s.Box("thrown", new Vector3(-2.5f, 0.5f, 0), new Vector3(0.6f), mass: thrownMass);
        var rb = thrown.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        s.Steps(1);
        rb.Velocity = new Vector3(8, 0, 0);
        s.Steps(30);
        return (piece.Transform.Position.X, rb.Velocity.Length());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void HeldRubble_TakesItsFirstHit_AsALoosePieceWould(float thrownMass)
    {
        var loose = Throw(held: false, thrownMass);
        var held = Throw(held: true, thrownMass);

        // Static through the step it was hit in, a held piece would stop the block dead and take nothing from it.
        Assert.True(loose.PieceX > 0.5f, $"the loose piece went to x {loose.PieceX:0.00}");
        Assert.InRange(held.PieceX, loose.PieceX * 0.7f, loose.PieceX * 1.3f);
        Assert.InRange(held.ThrownSpeed, loose.ThrownSpeed * 0.7f - 0.2f, loose.ThrownSpeed * 1.3f + 0.2f);
    }

    [Theory]
    [InlineData("pushed")]
    [InlineData("destroyed")]
    public void RubbleOnRubble_Falls_WhenWhatItLiesOnGoes(string how)
    {
        _s.Ground();
        var lower = Rubble("lower", new Vector3(0, 0.8f, 0));
        var upper = Rubble("upper", new Vector3(0, 2f, 0));
        var physics = _s.Engine.Physics;
        for (var i = 0; i < 300 && !(physics.BodyOf(lower)!.Resting && physics.BodyOf(upper)!.Resting); i++) _s.Steps(1);
        Assert.True(physics.BodyOf(upper)!.Resting);
        var restY = upper.Transform.Position.Y;
        Assert.Equal(1.5f, restY, 1);

        if (how == "pushed") Rb(lower).AddImpulse(new Vector3(0, 0, 15));
        else _s.Engine.Destroy(lower);
        _s.Steps(90);

        Assert.True(upper.Transform.Position.Y < restY - 0.8f, $"the upper piece stayed at {upper.Transform.Position.Y:0.00} (it lay at {restY:0.00})");
    }

    [Fact]
    public void RubbleOnAStandingPartOfTheBuilding_IsNotHeld_AndFallsWithIt()
    {
        _s.Ground();
        // A post held static, as a standing wall of a building is until it is let go.
        var post = _s.Box("post", new Vector3(0, 1f, 0), new Vector3(1, 2, 1), mass: 1f);
        var physics = _s.Engine.Physics;
        physics.SetHeld(post, true);
        var piece = Rubble("piece", new Vector3(0, 2.8f, 0));
        _s.Steps(120);
        Assert.False(physics.BodyOf(piece)!.Resting);
        var restY = piece.Transform.Position.Y;

        physics.SetHeld(post, false);
        Rb(post).AddImpulse(new Vector3(0, 0, 20));
        _s.Steps(90);

        Assert.True(piece.Transform.Position.Y < restY - 0.8f, $"the piece stayed at {piece.Transform.Position.Y:0.00} (it lay at {restY:0.00})");
    }

    [Fact]
    public void APieceLetGoStandingStill_IsNotHeldBeforeItHasMoved()
    {
        _s.Ground();
        // Let go where it stands, as a wall piece cut off from the building is: it has not come to rest, it starts
        // from rest, and a slow start (a wall beginning to tip) must not be mistaken for having settled.
        var piece = Rubble("piece", new Vector3(0, 0.5f, 0));

        Assert.Equal(-1, StepsUntilHeld(piece, 120));
    }

    [Fact]
    public void NoRubbleIsHeld_WhenSleepingIsOff()
    {
        _s.Engine.Physics.AllowSleeping = false;
        _s.Ground();
        var piece = Rubble("piece", new Vector3(0, 0.6f, 0));

        Assert.Equal(-1, StepsUntilHeld(piece, 120));
    }

    /// <summary>
    /// A piece of rubble held at rest on a ledge and on the edge of a crate beside it; the crate slides away on
    /// frictionless ground, which lets the piece go without moving it, and the piece comes to rest again on the ledge.
    /// The steps from the push until it is held again. <paramref name="crateFirst"/> changes nothing but the order the
    /// simulation keeps its awake bodies in (in a collapse that order follows how its threads met the touches): a box
    /// far away is put to sleep, and whatever was last in that list takes its place.
    /// </summary>
    private static int HeldAgainAfterItsSupportSlidesAway(bool crateFirst)
    {
        using var s = new PhysicsScene();
        var physics = s.Engine.Physics;
        physics.Deterministic = true;
        s.Ground().GetComponent<BoxCollider>()!.Friction = 0;
        var first = s.Box("far first", new Vector3(15, 0.5f, 15), mass: 1f);
        s.Box("ledge", new Vector3(1.01f, 0.5f, 0));
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), mass: 20f);
        crate.GetComponent<BoxCollider>()!.Friction = 0;
        var piece = Rubble(s, "piece", new Vector3(0.72f, 1.55f, 0), new Vector3(0.5f));
        piece.GetComponent<BoxCollider>()!.Friction = 0;
        var last = s.Box("far last", new Vector3(-15, 0.5f, -15), mass: 1f);
        var held = physics.BodyOf(piece)!;
        for (var i = 0; i < 60 && !held.Resting; i++) s.Steps(1);
        Assert.True(held.Resting);

        physics.BodyOf(crateFirst ? last : first)!.Body!.SetActivationState(false);
        // Touched by rubble knocking about, a held piece stays in that list; here nothing touches it, so keep it there.
        for (var i = 0; i < 3; i++)
        {
            held.Body!.SetActivationState(true);
            s.Steps(1);
        }
        held.Body!.SetActivationState(true);
        var awake = physics.World.RigidBodies;
        int Place(SceneObject o) { for (var i = 0; i < awake.ActiveCount; i++) if (awake[i] == physics.BodyOf(o)!.Body) return i; return -1; }
        Assert.True(Place(piece) >= 0);
        Assert.Equal(crateFirst, Place(crate) < Place(piece));

        // Faster than rest, too slow to knock the piece loose by touch: only the crate's own move lets it go.
        Rb(crate).Velocity = new Vector3(-0.25f, 0, 0);
        s.Steps(1);
        Assert.False(held.Resting, "the crate moved off without letting the piece go");
        for (var i = 2; i <= 120; i++)
        {
            s.Steps(1);
            if (held.Resting) return i;
        }
        return -1;
    }

    [Fact]
    public void RubbleLetGoByWhatItLiesOn_ComesToRestAgainAtTheSameStep_WhateverOrderTheAwakeBodiesAreIn()
    {
        var crateFirst = HeldAgainAfterItsSupportSlidesAway(crateFirst: true);
        var pieceFirst = HeldAgainAfterItsSupportSlidesAway(crateFirst: false);

        Assert.True(crateFirst > 0, "the piece did not come to rest again");
        Assert.Equal(crateFirst, pieceFirst);
    }
}

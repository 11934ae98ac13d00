/*
 * Checks which contact messages components receive, how often, in what order and with what
 * content. A ContactLog placed on an object records its begin and stay messages while the scene is
 * stepped, and the test then counts and inspects them. Each touch is told to both objects, each
 * seeing the other one and a normal that points towards itself. Most counts depend on the fixed
 * step of 1/60 second.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Physics;

public class ContactTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private sealed class ContactLog : Component
    {
        public readonly List<Contact> Begun = new();
        public readonly List<Contact> Stayed = new();
        protected internal override void OnContactBegin(Contact contact) => Begun.Add(contact);
        protected internal override void OnContactStay(Contact contact) => Stayed.Add(contact);
    }

    [Fact]
    public void Contact_BoxLandingOnGround_BeginsOnceOnBothThenStaysEveryStep()
    {
        var ground = _s.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var crate = _s.Box("crate", new Vector3(0, 1.5f, 0), mass: 1f);
        var crateLog = crate.AddComponent<ContactLog>();
        // A second log on the same object, read further down by its index, to show that one
        // component does not use up the message.
        crate.AddComponent<ContactLog>();

        _s.Steps(40);

        var begin = Assert.Single(crateLog.Begun);
        Assert.Same(ground, begin.Other);
        // The normal points the way the listener is pushed: up for the crate and, below, down for
        // the ground.
        Assert.True(Vector3.Dot(begin.Normal, Vector3.UnitY) > 0.99f, $"crate's normal {begin.Normal}");
        Assert.True(begin.Impulse > 0);
        Assert.Equal(0f, begin.Point.Y, 1);

        var groundBegin = Assert.Single(groundLog.Begun);
        Assert.Same(crate, groundBegin.Other);
        Assert.True(Vector3.Dot(groundBegin.Normal, -Vector3.UnitY) > 0.99f);

        // Every component of the object hears it.
        Assert.Single(crate.GetComponents<ContactLog>()[1].Begun);

        var stays = crateLog.Stayed.Count;
        // The crate falls one unit, which takes about 27 of the 40 steps, leaving some 12 for
        // staying.
        Assert.True(stays > 10);
        _s.Steps(5);
        // Five more steps give exactly five more messages: one per step for a touching pair.
        Assert.Equal(stays + 5, crateLog.Stayed.Count);
        Assert.All(crateLog.Stayed, c => Assert.Same(ground, c.Other));
    }

    [Fact]
    public void Contacts_BegunInOneStepOnWorkerThreads_ReachTheListenerInTheOrderTheBodiesWereMade()
    {
        // The threads finish their share of the new touches in any order; the game must hear them in a fixed one.
        using var scene = new GameEngine(new EngineOptions { EchoLog = false, MultithreadedPhysics = true });
        // The constructors name no engine, yet these objects land in the one just made, so it has
        // to exist before them.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        ground.AddComponent<BoxCollider>();
        var log = ground.AddComponent<ContactLog>();
        var crates = new List<SceneObject>();
        for (var x = 0; x < 20; x++)
        for (var z = 0; z < 20; z++)
        {
            var crate = new SceneObject($"crate {x},{z}");
            // Places run from -19 to 19 in steps of 2, well inside the 80-unit ground. The gap of
            // one unit keeps crates from touching each other, and the equal height makes them land
            // together.
            crate.Transform.Position = new Vector3(x * 2f - 19f, 1f, z * 2f - 19f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>().Mass = 1f;
            crates.Add(crate);
        }

        // Stops after the first step that brings a touch, or after 60 if none does.
        for (var i = 0; i < 60 && log.Begun.Count == 0; i++) scene.Step(1 / 60f);

        // All of them land in the same step.
        Assert.Equal(crates.Count, log.Begun.Count);
        Assert.Equal(crates.Select(c => c.Name), log.Begun.Select(c => c.Other.Name));
    }

    [Fact]
    public void Contact_ListenerAddedAfterTheBodyWasBuilt_StillHearsIt()
    {
        var ground = _s.Ground();
        // The ground's body is built in these steps, before anything listens on it.
        _s.Steps(2);
        var log = ground.AddComponent<ContactLog>();

        _s.Box("crate", new Vector3(0, 1.5f, 0), mass: 1f);
        _s.Steps(40);

        Assert.Single(log.Begun);
    }

    [Fact]
    public void Contact_Resting_ImpulseCarriesTheWeightEachStep()
    {
        _s.Ground();
        var crate = _s.Box("crate", new Vector3(0, 0.5f, 0), mass: 3f);
        var log = crate.AddComponent<ContactLog>();
        crate.GetComponent<RigidBody>()!.WakeUp();

        _s.Steps(30);

        var last = log.Stayed[^1];
        // Holding 3 kg against gravity for one step takes 3 × 9.81 / 60 ≈ 0.49. The last message
        // is used, when the crate has had time to settle.
        Assert.Equal(3f * 9.81f / 60f, last.Impulse, 1);
    }

    [Fact]
    public void Contact_BodyLiftedAway_StopsStaying()
    {
        _s.Ground();
        var crate = _s.Box("crate", new Vector3(0, 0.5f, 0), mass: 1f);
        var log = crate.AddComponent<ContactLog>();
        _s.Steps(10);
        Assert.NotEmpty(log.Begun);

        // Without gravity the crate can't fall back and begin a new touch.
        crate.GetComponent<RigidBody>()!.UseGravity = false;
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        _s.Steps(30);
        // Counted only once the crate is well clear, so stays from the moment of lifting off don't
        // matter.
        var stays = log.Stayed.Count;
        _s.Steps(10);

        Assert.Equal(stays, log.Stayed.Count);
    }

    [Fact]
    public void Contact_ListenerThrowing_IsReportedAndOthersStillHearIt()
    {
        _s.Ground();
        var crate = _s.Box("crate", new Vector3(0, 0.6f, 0), mass: 1f);
        // Added ahead of the log, so an exception that cut the delivery short could leave the log
        // empty.
        crate.AddComponent<Thrower>();
        var log = crate.AddComponent<ContactLog>();

        _s.Steps(20);

        Assert.Single(log.Begun);
        // The exception does not escape from the step; the engine collects it here.
        Assert.Contains(_s.Engine.CallInExceptions, e => e.Message == "boom");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnContactBegin(Contact contact) => throw new InvalidOperationException("boom");
    }
}

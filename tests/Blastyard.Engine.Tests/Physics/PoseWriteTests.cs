using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Physics;

/// <summary>
/// After each step every awake body writes its pose back to its transform. A yard of hundreds of falling crates is
/// enough for the threaded world to share the writes among its workers; a few crates carry children, one of them a
/// crate of its own, which must be written on the calling thread and after their parents.
/// </summary>
public class PoseWriteTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryAwakeBody_WritesItsPose_EvenWithThreadsAndNestedBodies(bool threads)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, MultithreadedPhysics = threads });
        var yard = new SceneObject("Yard");
        yard.Transform.Position = new Vector3(5, 0, -3);
        yard.Transform.EulerAngles = new Vector3(0, 30, 0);

        // The rider's body is made before its carrier's, so taking the awake list in order would write it first.
        var rider = Crate("Rider", yard.Transform, new Vector3(-30, 6, -30));
        var carrier = Crate("Carrier", yard.Transform, new Vector3(-30, 4, -30));
        rider.Transform.SetParent(carrier.Transform);
        rider.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);

        var crates = new List<SceneObject> { carrier, rider };
        for (var x = 0; x < 22; x++)
        for (var z = 0; z < 22; z++)
            crates.Add(Crate($"Crate {x},{z}", yard.Transform, new Vector3(x * 1.5f - 16, 3 + (x + z) % 5, z * 1.5f - 16)));
        // A crate with a lamp on it: the lamp follows the crate.
        var lamp = new SceneObject("Lamp");
        lamp.Transform.SetParent(crates[^1].Transform, worldPositionStays: false);
        lamp.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        for (var i = 0; i < 20; i++) engine.Step(1 / 60f);

        Assert.True(engine.Physics.AwakeBodyCount >= 400, $"only {engine.Physics.AwakeBodyCount} awake");
        Assert.True(carrier.Transform.Position.Y < 3.5f, "the carrier has not fallen");
        foreach (var c in crates)
        {
            var rb = c.GetComponent<RigidBody>()!;
            Assert.True(Vector3.Distance(rb.Position, c.Transform.Position) < 1e-3f, $"{c.Name} drawn at {c.Transform.Position}, simulated at {rb.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, c.Transform.Rotation)) > 0.99999f, $"{c.Name} turned apart from its body");
        }
        Assert.Equal(crates[^1].Transform.TransformPoint(new Vector3(0, 0.5f, 0)), lamp.Transform.Position);
    }

    /// <summary>
    /// Before each step the world looks every body over for what the game changed: moved transforms, a switch to
    /// kinematic, edited settings. With thousands of bodies the threaded world shares that look among its workers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangesMadeByTheGame_ReachTheSimulation_AmongThousandsOfStillBodies(bool threads)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, MultithreadedPhysics = threads });
        for (var x = 0; x < 60; x++)
        for (var z = 0; z < 55; z++)
        {
            var stone = new SceneObject($"Stone {x},{z}");
            stone.Transform.Position = new Vector3(x * 2 - 200, 0, z * 2 - 200);
            stone.AddComponent<BoxCollider>();
        }
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, -3);
        wall.AddComponent<BoxCollider>();
        var lift = Crate("Lift", new Vector3(10, 0, 0));
        var floater = Crate("Floater", new Vector3(20, 0, 0));
        var teleported = Crate("Teleported", new Vector3(30, 0, 0));
        engine.Step(1 / 60f);

        wall.Transform.Position = new Vector3(0, 0, -7);
        lift.GetComponent<RigidBody>()!.IsKinematic = true;
        floater.GetComponent<RigidBody>()!.UseGravity = false;
        floater.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        teleported.Transform.Position = new Vector3(30, 50, 0);
        for (var i = 1; i <= 30; i++)
        {
            lift.Transform.Position = new Vector3(10, i * 0.1f, 0);
            engine.Step(1 / 60f);
        }

        Assert.True(engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit));
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.Equal(3f, lift.GetComponent<RigidBody>()!.Position.Y, 2);
        Assert.True(floater.Transform.Position.Y > -0.1f, $"the floater still falls: {floater.Transform.Position}");
        Assert.True(teleported.Transform.Position.Y > 45f, $"the teleported crate is at {teleported.Transform.Position}");
    }

    private static SceneObject Crate(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().Mass = 1f;
        return o;
    }

    private static SceneObject Crate(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = new Vector3(0.5f);
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().Mass = 1f;
        return o;
    }
}

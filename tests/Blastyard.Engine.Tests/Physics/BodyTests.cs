/*
 * Runs small scenes through the simulation and checks that bodies, colliders and transforms agree.
 * The shared PhysicsScene supplies the ground, the boxes and the stepping; each test places
 * objects, advances a fixed number of steps and compares positions with worked-out values. Poses
 * flow both ways: a dynamic body writes its transform after a step, while static and kinematic
 * ones follow theirs. Some effects are checked with no step in between, because they must hold at
 * once.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Physics;

public class BodyTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void ABodyTheSimulationRefuses_StopsTheGameWithTheLevelNamed_InsteadOfEndingIt()
    {
        _s.Ground();
        var box = _s.Box("crate", new Vector3(0, 3, 0), mass: 1f);
        box.Transform.LocalScale = new Vector3(2147483648f);

        // Record.Exception turns a throw into a return value. Null here means the steps came back
        // normally and the failure shows only in StopReason.
        var e = Record.Exception(() => _s.Steps(3));

        Assert.Null(e);
        Assert.Contains("the simulation cannot go on", _s.Engine.StopReason);
    }

    [Fact]
    public void DynamicBody_FallsOntoStaticGround_AndDrivesItsTransform()
    {
        _s.Ground();
        var crate = _s.Box("crate", new Vector3(0, 3, 0), mass: 1f);
        var rb = crate.GetComponent<RigidBody>()!;

        // At 60 steps a second this is a third of a second. Free fall covers about 0.5 × 9.81 ×
        // (1/3)² ≈ 0.55, so the crate is near 2.45, just under the bound.
        _s.Steps(20);
        Assert.True(crate.Transform.Position.Y < 2.5f);
        Assert.Equal(rb.Position, crate.Transform.Position);

        _s.Steps(200);
        // The ground's top is at 0 and the crate is one unit high, so its centre rests at 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void DynamicChild_UnderAMovedParent_WritesItsWorldPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = _s.Box("child", new Vector3(10, 5, 0), mass: 1f);
        child.Transform.SetParent(parent.Transform);
        // Gravity and drag are switched off so that the distance follows from the velocity alone.
        child.GetComponent<RigidBody>()!.UseGravity = false;
        child.GetComponent<RigidBody>()!.Drag = 0f;

        _s.Steps(1);
        child.GetComponent<RigidBody>()!.Velocity = new Vector3(6, 0, 0);
        _s.Steps(10);

        // The velocity is in world space: 6 × 10 / 60 = 1, so X goes from 10 to 11. Written as a
        // local position, the pose would be shifted and turned by the parent.
        Assert.Equal(11f, child.Transform.Position.X, 2);
        Assert.Equal(5f, child.Transform.Position.Y, 2);
    }

    [Fact]
    public void StaticCollider_MovedByItsTransform_IsFoundAtTheNewPlace()
    {
        var wall = _s.Box("wall", new Vector3(0, 0, -3));
        // This step lets the world take in the wall at its first place, so the next one has a real
        // move to notice.
        _s.Steps(1);

        wall.Transform.Position = new Vector3(0, 0, -7);
        _s.Steps(1);

        Assert.True(_s.Engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var h));
        // The wall's centre is 7 away and its near face half a unit closer. The old place would
        // give 2.5.
        Assert.Equal(6.5f, h.Distance, 3);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesADynamicBody()
    {
        _s.Ground();
        var pusher = _s.Box("pusher", new Vector3(-2, 0.5f, 0), mass: 1f);
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        var crate = _s.Box("crate", new Vector3(0, 0.5f, 0), mass: 1f);
        _s.Steps(5);

        for (var i = 1; i <= 60; i++)
        {
            // Sixty moves of 0.05 carry the pusher from -2 to 1.
            pusher.Transform.Position = new Vector3(-2 + i * 0.05f, 0.5f, 0);
            _s.Steps(1);
        }

        Assert.Equal(1f, pusher.GetComponent<RigidBody>()!.Position.X, 2);
        // With both boxes one unit wide, a crate touching the pusher at 1 has its centre at 2; 1.6
        // leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 1.6f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Bodies_OfDeactivatedOrDestroyedObjects_LeaveTheWorld()
    {
        var a = _s.Box("a", new Vector3(0, 0, -3));
        var b = _s.Box("b", new Vector3(0, 0, -6));
        _s.Steps(1);
        Assert.Equal(2, _s.Engine.Physics.BodyCount);
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        a.SetActive(false);
        // No step is run after SetActive, so the body must leave the world at once. Destroying is
        // given a step before it is checked.
        Assert.True(_s.Engine.Physics.Raycast(ray, out var h));
        Assert.Equal("b", h.SceneObject.Name);

        Component.Destroy(b);
        _s.Steps(1);
        Assert.False(_s.Engine.Physics.Raycast(ray, out _));
        Assert.Equal(0, _s.Engine.Physics.BodyCount);

        a.SetActive(true);
        Assert.True(_s.Engine.Physics.Raycast(ray, out h));
        Assert.Equal("a", h.SceneObject.Name);
    }

    /// <summary>
    /// The number has two meanings: the resting height when the layers collide, and a height the
    /// ghost must have dropped below when they don't.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -1f)]
    public void IgnoreLayerCollision_LetsBodiesOfThoseLayersPassThrough(bool ignore, float restsAbove)
    {
        var ground = _s.Ground();
        ground.Layer = _s.Engine.Layers.NameToLayer("A");
        _s.Box("ghost", new Vector3(0, 1, 0), layer: "B", mass: 1f);
        _s.Engine.Physics.IgnoreLayerCollision(_s.Engine.Layers.NameToLayer("A"), _s.Engine.Layers.NameToLayer("B"), ignore);

        _s.Steps(90);

        var y = _s.Engine.Find("ghost")!.Transform.Position.Y;
        if (ignore) Assert.True(y < restsAbove, $"y = {y}");
        else Assert.Equal(restsAbove, y, 1);
    }

    [Fact]
    public void AddImpulse_ChangesVelocityAtOnceByImpulseOverMass()
    {
        var crate = _s.Box("crate", new Vector3(0, 5, 0), mass: 4f);
        var rb = crate.GetComponent<RigidBody>()!;
        rb.UseGravity = false;

        rb.AddImpulse(new Vector3(8, 0, 0));

        // 8 / 4 = 2, read before any step is run.
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
    }

    [Fact]
    public void Colliders_OfEachShape_StopAFallingBody()
    {
        _s.Ground();
        var shapes = new SceneObject[]
        {
            Shape<SphereCollider>("sphere", -6),
            Shape<CapsuleCollider>("capsule", -3),
            Shape<CylinderCollider>("cylinder", 0),
            Shape<MeshCollider>("hull", 3, c => c.Mesh = Primitives.Sphere),
        };
        _s.Steps(240);

        foreach (var o in shapes)
        {
            var y = o.Transform.Position.Y;
            // The band is wide because the shapes don't all rest at the same height.
            Assert.True(y is > 0.3f and < 1.2f, $"{o.Name} rests at {y}");
        }

        // Setup runs before the first step, since a MeshCollider that has no mesh by then is
        // reported as an error.
        SceneObject Shape<T>(string name, float x, Action<T>? setup = null) where T : Collider, new()
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 3, 0);
            var c = o.AddComponent<T>();
            setup?.Invoke(c);
            o.AddComponent<RigidBody>();
            return o;
        }
    }

    [Fact]
    public void MeshCollider_WithoutAMesh_LogsAnErrorNamingTheObject()
    {
        var o = new SceneObject("rock");
        o.AddComponent<MeshCollider>();
        _s.Steps(1);
        Assert.Contains(_s.Engine.Log.Entries, e => e.Message.Contains("MeshCollider on 'rock'"));
    }
}

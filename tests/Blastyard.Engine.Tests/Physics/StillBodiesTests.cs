using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Physics;

/// <summary>
/// A settled scene of many still bodies costs nothing before a step, yet whatever the game changes on one of them
/// still reaches the simulation.
/// </summary>
public class StillBodiesTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    private readonly List<SceneObject> _row = new();

    public StillBodiesTests()
    {
        _s.Ground();
        // A row of still blocks, far more than the few bodies that change.
        for (var i = 0; i < 60; i++) _row.Add(_s.Box($"block {i}", new Vector3(i - 30, 0.5f, 10)));
        _s.Steps(3);
    }

    public void Dispose() => _s.Dispose();

    private float TopAt(float x, float z)
    {
        Assert.True(_s.Engine.Physics.Raycast(new Ray(new Vector3(x, 20, z), -Vector3.UnitY), out var hit));
        return hit.Point.Y;
    }

    [Fact]
    public void ASettledScene_IsNotReadBeforeEachStep_OnlyWhatChanged()
    {
        _s.Steps(1);
        Assert.Equal(0, _s.Engine.Physics.BodiesReadBeforeStep);

        _row[7].Transform.Position += Vector3.UnitZ;
        _s.Box("crate", new Vector3(0, 3, 0), mass: 1f);
        _s.Steps(1);

        // The moved block and the falling crate.
        Assert.Equal(2, _s.Engine.Physics.BodiesReadBeforeStep);
    }

    [Theory]
    [InlineData("its own transform")]
    [InlineData("its parent's transform")]
    public void AStillBodyMovedByTheGame_IsWhereItWasMovedAtTheNextStep(string how)
    {
        var block = _row[30];
        if (how == "its parent's transform")
        {
            var holder = new SceneObject("holder");
            block.Transform.SetParent(holder.Transform);
            _s.Steps(2);
            holder.Transform.Position += new Vector3(0, 0, -10);
        }
        else block.Transform.Position += new Vector3(0, 0, -10);

        _s.Steps(1);

        Assert.Equal(1f, TopAt(0, 0), 3);
        Assert.Equal(0f, TopAt(0, 10), 3);
    }

    [Fact]
    public void AListenerAddedToAStillBody_HearsWhatLandsOnIt()
    {
        var block = _row[30];
        _s.Steps(2);
        var ears = block.AddComponent<Ears>();
        _s.Box("crate", new Vector3(0, 2.5f, 10), new Vector3(0.5f), mass: 1f);

        _s.Steps(60);

        Assert.Equal(1, ears.Begun);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARigidBodyAddedToAStillBody_TakesItsFieldsAtTheNextStep_ThenAndLater(bool kinematic)
    {
        var block = _row[30];
        var rb = block.AddComponent<RigidBody>();
        rb.Mass = 4f;
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        _s.Steps(1);

        if (kinematic)
        {
            // It follows its transform, and stops where it was moved to.
            block.Transform.Position += new Vector3(0, 0, -10);
            _s.Steps(31);
            Assert.Equal(1f, TopAt(0, 0), 3);
            Assert.Equal(0f, TopAt(0, -1.5f), 3);
            return;
        }
        rb.AddImpulse(new Vector3(8, 0, 0));
        Assert.Equal(2f, rb.Velocity.X, 3);
        _s.Steps(10);
        rb.Mass = 2f;
        _s.Steps(1);
        var before = rb.Velocity.X;
        rb.AddImpulse(new Vector3(8, 0, 0));
        Assert.Equal(before + 4f, rb.Velocity.X, 3);
        // No gravity: it slides along the ground and does not sink into it.
        Assert.Equal(0.5f, block.Transform.Position.Y, 1);
    }

    private sealed class Ears : Component
    {
        public int Begun;

        protected internal override void OnContactBegin(Contact contact) => Begun++;
    }
}

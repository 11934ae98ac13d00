using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Physics;

public class ImpactTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Steps until something hits, and returns that step's hits (no listener anywhere).</summary>
    private List<Impact> StepsUntilHit(int most = 120)
    {
        for (var i = 0; i < most; i++)
        {
            _s.Steps(1);
            if (_s.Engine.Physics.Impacts.Count > 0) return _s.Engine.Physics.Impacts.ToList();
        }
        return [];
    }

    [Theory]
    [InlineData(1.25f, 2f)]
    [InlineData(5f, 2f)]
    [InlineData(5f, 8f)]
    public void Impact_CrateDroppedOnGround_ReportsOneHitWithItsMomentumAndSpeed(float height, float mass)
    {
        var ground = _s.Ground();
        var crate = _s.Box("crate", new Vector3(0, 0.5f + height, 0), mass: mass);
        var expectedSpeed = MathF.Sqrt(2 * 9.81f * height);

        var hit = Assert.Single(StepsUntilHit());

        // The ground was made first; the normal points from it to the crate, the way the hit pushed the crate.
        Assert.Same(ground, hit.A);
        Assert.Same(crate, hit.B);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        Assert.Equal(-hit.Normal, hit.NormalOnto(ground));
        Assert.Same(ground, hit.Other(crate));
        Assert.Equal(0f, hit.Point.Y, 1);
        Assert.InRange(hit.Speed, expectedSpeed * 0.85f, expectedSpeed * 1.1f);
        // A dead stop: the impulse is about the crate's momentum (and one step of its weight).
        Assert.InRange(hit.Impulse, mass * expectedSpeed * 0.8f, mass * (expectedSpeed + 0.5f) * 1.2f);

        // Lying there it begins no new touch: nothing more is reported.
        for (var i = 0; i < 60; i++)
        {
            _s.Steps(1);
            Assert.Empty(_s.Engine.Physics.Impacts);
        }
    }

    [Theory]
    [InlineData(false)]
    // Worker threads hand the touches over in the order they finish.
    [InlineData(true)]
    public void Impact_ManyAtOnce_ComeInTheOrderTheBodiesWereMade(bool threads)
    {
        _s.Engine.Physics.Multithreaded = threads;
        var ground = _s.Ground();
        var crates = new List<SceneObject>();
        // Made in an order that is neither their places' order nor their names'.
        foreach (var x in new[] { 3, -6, 0, 9, -3, 6, -9 })
            foreach (var z in new[] { -6, 3, 0, -3, 6 })
                crates.Add(_s.Box($"crate {x} {z}", new Vector3(x, 2.5f, z), mass: 1f));

        var hits = StepsUntilHit();

        Assert.Equal(crates.Count, hits.Count);
        Assert.All(hits, h => Assert.Same(ground, h.A));
        Assert.Equal(crates, hits.Select(h => h.B));
    }

    [Fact]
    public void Impact_TwoMovingBodies_ReportedOnceWithTheirClosingSpeed()
    {
        _s.Engine.Physics.Gravity = Vector3.Zero;
        var left = _s.Box("left", new Vector3(-2, 0, 0), mass: 1f);
        var right = _s.Box("right", new Vector3(2, 0, 0), mass: 1f);
        _s.Steps(1);
        left.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        right.GetComponent<RigidBody>()!.Velocity = new Vector3(-2, 0, 0);

        var hit = Assert.Single(StepsUntilHit());

        Assert.Same(left, hit.A);
        Assert.True(hit.Normal.X > 0.99f, $"normal {hit.Normal}");
        Assert.InRange(hit.Speed, 4.5f, 5.5f);
        Assert.True(hit.Impulse > 1f, $"impulse {hit.Impulse}");
    }
}

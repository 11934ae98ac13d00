/*
 * Checks the raycast and overlap queries: which colliders they report, in what order and with what
 * hit data. Boxes are placed at known distances from the origin, so each expected distance is the
 * centre's distance less half a unit. The tests run no step before querying, so colliders just
 * added, and layers just changed, must already count.
 */
using System.Numerics;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Physics;

public class RaycastTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Unit boxes in front of the origin along −Z: faces at 2.5 (layer A), 5.5 (B) and 8.5 (A).</summary>
    private void Row()
    {
        _s.Box("near A", new Vector3(0, 0, -3), layer: "A");
        _s.Box("middle B", new Vector3(0, 0, -6), layer: "B");
        _s.Box("far A", new Vector3(0, 0, -9), layer: "A");
    }

    /// <summary>
    /// The reaches of 2.4 and 2.6 bracket the near face at 2.5, and a reach of 5.0 stops short of
    /// the B box at 5.5. A null name means that no hit is expected.
    /// </summary>
    [Theory]
    [InlineData("A", float.PositiveInfinity, "near A", 2.5f)]
    [InlineData("B", float.PositiveInfinity, "middle B", 5.5f)]
    [InlineData("A,B", float.PositiveInfinity, "near A", 2.5f)]
    [InlineData("A", 2.4f, null, 0f)]
    [InlineData("A", 2.6f, "near A", 2.5f)]
    [InlineData("B", 5.0f, null, 0f)]
    [InlineData("", float.PositiveInfinity, null, 0f)]
    public void Raycast_MaskAndDistance_ReportsNearestHitWithinReach(string layers, float maxDistance, string? expected, float distance)
    {
        Row();
        // A list such as A,B becomes one mask that lets both layers through.
        var mask = _s.Engine.Layers.GetMask(layers.Split(',', StringSplitOptions.RemoveEmptyEntries));

        var hit = _s.Engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var h, maxDistance, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The ray leaves the origin along -Z, so the hit point is the distance on that axis, and
        // the normal faces back towards the ray.
        Assert.Equal(new Vector3(0, 0, -distance), h.Point);
        Assert.Equal(Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_SkipsItAndFindsTheNext()
    {
        _s.Ground();
        // The piece spans y 0 to 1 and stands on the ground, so its own underside and the ground's
        // top are both 0.5 below the centre; only the name tells which was hit.
        var piece = _s.Box("piece", new Vector3(0, 0.5f, 0));

        // The way a support probe looks down from a piece's centre.
        Assert.True(_s.Engine.Physics.Raycast(new Ray(piece.Transform.Position, -Vector3.UnitY), out var h, 1.5f));
        Assert.Equal("Ground", h.SceneObject.Name);
        Assert.Equal(0.5f, h.Distance, 3);

        // Nothing further on: the collider the ray starts in is not a hit either.
        Assert.False(_s.Engine.Physics.Raycast(new Ray(piece.Transform.Position, Vector3.UnitY), out _, 10f));
    }

    [Fact]
    public void Raycast_DefaultMask_IgnoresTheIgnoreRaycastLayer()
    {
        var hidden = _s.Box("hidden", new Vector3(0, 0, -3));
        // The layer changes after the collider was added, and the nearer box must still be passed
        // over when no mask is given.
        hidden.Layer = Engine.Core.LayerTable.IgnoreRaycast;
        _s.Box("behind", new Vector3(0, 0, -6));

        Assert.True(_s.Engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var h));
        Assert.Equal("behind", h.SceneObject.Name);
    }

    [Fact]
    public void Raycast_DynamicBody_ReportsItsRigidBodyAndCollider()
    {
        var crate = _s.Box("crate", new Vector3(0, 0, -4), mass: 2f);

        Assert.True(_s.Engine.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var h));
        // The hit must carry the very components of the crate, hence the checks by reference.
        Assert.Same(crate.GetComponent<RigidBody>(), h.RigidBody);
        Assert.Same(crate.GetComponent<BoxCollider>(), h.Collider);
        Assert.Same(crate.Transform, h.Transform);
    }

    [Fact]
    public void RaycastAll_ReturnsEveryHitOnTheMaskNearestFirst()
    {
        Row();
        var hits = _s.Engine.Physics.RaycastAll(new Ray(Vector3.Zero, -Vector3.UnitZ), 100f, _s.Engine.Layers.GetMask("A"));
        // The comparison is in order, so it covers sorting as well as the mask, which drops the B
        // box between the two.
        Assert.Equal(["near A", "far A"], hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void OverlapSphere_FindsCollidersThatReachIntoIt()
    {
        _s.Box("touching", new Vector3(1.4f, 0, 0));      // near face at 0.9
        _s.Box("outside", new Vector3(0, 0, 1.6f));       // near face at 1.1
        // This box overlaps the sphere's bounding box, as its faces start at 0.8, so only a test
        // of true distance leaves it out.
        _s.Box("corner", new Vector3(1.3f, 1.3f, 0));     // nearest corner at √(0.8²+0.8²) ≈ 1.13

        var names = _s.Engine.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.SceneObject.Name);
        Assert.Equal(["touching"], names);
    }
}

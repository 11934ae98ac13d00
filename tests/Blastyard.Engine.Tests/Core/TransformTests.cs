/*
 * Checks the rotation conventions and parenting rules of Transform. Rotations are compared as
 * quaternions or directions, and poses within a small tolerance, because the maths goes through
 * floats. The engine field is created for each test before its scene objects and disposed after
 * it.
 */
using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 270)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = EulerMath.FromEuler(t.LocalEulerAngles);
        // Different Euler triples can name one rotation, and q and -q are the same rotation, hence
        // the absolute dot product. Above 0.9999 the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Forward_OfIdentity_IsMinusZ_AndYaw90TurnsItToMinusX()
    {
        var t = new SceneObject("t").Transform;
        Assert.Equal(-Vector3.UnitZ, t.Forward);
        t.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(t.Forward, -Vector3.UnitX) < 1e-5f);
    }

    [Fact]
    public void SetParent_KeepsWorldPoseOrLocalPose()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(12, 0, 0);

        child.SetParent(parent, worldPositionStays: true);
        Assert.True(Vector3.Distance(child.Position, new Vector3(12, 0, 0)) < 1e-5f);
        // World 12 under a parent at 10 with scale 2 gives local (12 - 10) / 2 = 1.
        Assert.True(Vector3.Distance(child.LocalPosition, new Vector3(1, 0, 0)) < 1e-5f);

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        // Here the local position is kept instead, so the world position moves from 1 to 10 + 2 *
        // 1 = 12.
        Assert.True(Vector3.Distance(other.Position, new Vector3(12, 0, 0)) < 1e-5f);
        Assert.DoesNotContain(other.SceneObject, _engine.RootObjects);
    }

    [Fact]
    public void SetParent_UnderOwnChild_Throws()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Allowing this would make a loop in the hierarchy, with each transform the parent of the
        // other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}

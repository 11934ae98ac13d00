using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(270, 480)]
    [InlineData(10, 20)]
    [InlineData(530, 900)]
    public void ScreenPointToRay_ThroughAWorldPoint_ComesBackToThatPixel(float x, float y)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(1, 6, 16);
        o.Transform.LocalEulerAngles = new Vector3(-20, 15, 0);
        var camera = o.AddComponent<Camera>();
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var back = camera.WorldToScreenPoint(ray.GetPoint(12f));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(Vector3.Dot(ray.Direction, o.Transform.Forward) * 12f, back.Z, 2);
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera()
    {
        new SceneObject("Other").AddComponent<Camera>();
        var off = new SceneObject("Off") { Tag = "MainCamera" }.AddComponent<Camera>();
        off.Enabled = false;
        var main = new SceneObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
    }
}

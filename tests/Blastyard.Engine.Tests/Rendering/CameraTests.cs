/*
 * Checks how a camera maps between pixels and world space, which camera counts as the main one,
 * and that a template with an unusable view is refused by field name. The first two build cameras
 * directly on scene objects, the last loads them from JSON. Each test has its own engine, made
 * before its objects and disposed afterwards.
 */
using System.Numerics;
using Blastyard.Engine.Content;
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
        // Z is depth along the camera's forward axis, not distance along the ray, hence the 12
        // units are scaled by the cosine between the two.
        Assert.Equal(Vector3.Dot(ray.Direction, o.Transform.Forward) * 12f, back.Z, 2);
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera()
    {
        // Two decoys are made first, one enabled but untagged and one tagged but disabled, so
        // checking only one of the conditions would pick the wrong camera.
        new SceneObject("Other").AddComponent<Camera>();
        var off = new SceneObject("Off") { Tag = "MainCamera" }.AddComponent<Camera>();
        off.Enabled = false;
        var main = new SceneObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
    }

    /// <summary>
    /// The last row sets only NearClip, yet the conflict between the two planes is reported on
    /// FarClip.
    /// </summary>
    [Theory]
    [InlineData("\"FieldOfView\": 0", "FieldOfView")]
    [InlineData("\"FieldOfView\": 180", "FieldOfView")]
    [InlineData("\"NearClip\": 0", "NearClip")]
    [InlineData("\"NearClip\": 600", "FarClip")]
    public void AViewThatShowsNothing_FailsToLoadNamingTheField(string setting, string field)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces stay plain
        // JSON.
        var t = _engine.Resources.AddTemplate("Bad", $$"""
            { "root": { "name": "Main Camera", "components": [ { "type": "Camera", {{setting}} } ] } }
            """);
        var e = Assert.Throws<ContentException>(() => _engine.Resources.Instantiate(t));
        Assert.Equal(field, e.Field);
        Assert.Contains("Camera", e.Message);
    }
}

/*
 * Checks that CameraShake moves the view without moving the camera object. The constructor builds
 * a camera tagged MainCamera and a shake on a separate object, which has to find the camera by
 * that tag. Tests then call Play, step the engine at 60 frames a second and read ShakeOffset and
 * ShakeRotation from the camera. Those two must be back at rest once the shake ends or is
 * disabled.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Feedback;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Feedback;

public sealed class CameraShakeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false, RandomSeed = 3 });
    private readonly Camera _camera;
    private readonly CameraShake _shake;

    public CameraShakeTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 6, 16);
        cam.Transform.LocalEulerAngles = new Vector3(-15, 0, 0);
        _camera = cam.AddComponent<Camera>();
        _shake = new SceneObject("Demolition").AddComponent<CameraShake>();
        _shake.Initialize();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Play_ShakesTheViewThenDiesAway_AndLeavesTheCameraWhereItWas()
    {
        var pose = (_camera.Transform.Position, _camera.Transform.Rotation);
        _shake.Play();
        var largest = 0f;
        var early = 0f;
        for (var i = 0; i < 60; i++)
        {
            _engine.Step(Dt);
            var d = _camera.ShakeOffset.Length();
            largest = MathF.Max(largest, d);
            if (i < 8) early = MathF.Max(early, d);
            // Checked on every frame, since a shake that moved the transform and put it back at
            // the end would pass a single check after the loop.
            Assert.Equal(pose, (_camera.Transform.Position, _camera.Transform.Rotation));
        }
        Assert.InRange(largest, 0.05f, _shake.Amplitude * 1.01f);
        // The peak of the whole second must fall within the first 8 steps, about 0.13 s, which
        // shows that the shake fades and does not build up.
        Assert.Equal(largest, early);
        Assert.False(_shake.IsPlaying);
        Assert.Equal(Vector3.Zero, _camera.ShakeOffset);
        Assert.Equal(Quaternion.Identity, _camera.ShakeRotation);
    }

    [Fact]
    public void Play_Again_WhileShaking_StartsFromFullStrength()
    {
        _shake.Play();
        for (var i = 0; i < 20; i++) _engine.Step(Dt);
        _shake.Play();
        for (var i = 0; i < 20; i++) _engine.Step(Dt);
        // 40 steps after the first Play but only 20 after the second, the shake must still be
        // running.
        Assert.True(_shake.IsPlaying);
    }

    [Fact]
    public void Disabling_MidShake_PutsTheViewAtRest()
    {
        _shake.Play();
        _engine.Step(Dt);
        _shake.Enabled = false;
        // No step runs after disabling, so the offset has to be cleared by the disabling itself.
        Assert.Equal(Vector3.Zero, _camera.ShakeOffset);
    }

    [Fact]
    public void Play_WithNoCamera_DoesNothing()
    {
        // The tag is changed after Initialize, so Play must not rely on a camera found earlier.
        _camera.SceneObject.Tag = "Untagged";
        _shake.Play();
        Assert.False(_shake.IsPlaying);
    }
}

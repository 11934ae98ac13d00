/*
 * Checks a camera rig's yaw and pitch: calls to RotateYaw and RotatePitch shift a target, and
 * engine steps or Snap bring the current angles to it. The tests cover damping over time,
 * sensitivity with limits, and turning past a full circle.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Touch;

namespace Blastyard.Engine.Tests.Touch;

public class PitchYawRotatorTests
{
    /// <summary>
    /// The caller must dispose the returned engine. The damping of 4 is what the expected
    /// exponential curve relies on.
    /// </summary>
    private static (GameEngine, PitchYawRotator) Rig()
    {
        var e = new GameEngine(new EngineOptions { EchoLog = false });
        var r = new SceneObject("CameraRig").AddComponent<PitchYawRotator>();
        r.Damping = 4f;
        return (e, r);
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(20, 1f / 20f)]
    [InlineData(100, 1f / 100f)]
    public void Damping_OneSecondAtAnyFrameRate_SameApproach(int frames, float dt)
    {
        var (e, r) = Rig();
        using (e)
        {
            e.Step(dt);
            r.RotateYaw(90);
            // Each case adds up to one second, so the frame rate must not show in the result,
            // about 88.35 of 90 degrees.
            for (var i = 0; i < frames; i++) e.Step(dt);

            // After one second at damping 4, the remaining gap is e^-4 of the step.
            Assert.Equal(90f * (1f - MathF.Exp(-4f)), r.CurrentYaw, 2);
            Assert.Equal(r.CurrentYaw, r.Transform.LocalEulerAngles.Y, 2);
        }
    }

    [Fact]
    public void Rotate_SensitivityAndLimits_ScaleAndClampTheTarget()
    {
        var (e, r) = Rig();
        using (e)
        {
            r.YawSensitivity = 0.5f;
            r.PitchSensitivity = 2f;
            r.PitchMax = 60;
            e.Step(1f / 60f);

            r.RotateYaw(30);
            r.RotatePitch(50);
            // Takes over the target at once, so no frames are needed before the transform is read.
            r.Snap();

            // Yaw is 30 × 0.5 = 15; pitch would be 50 × 2 = 100 and is held at 60, where forward.Y
            // is sin 60°, about 0.87.
            Assert.Equal(15f, r.TargetYaw);
            Assert.Equal(60f, r.TargetPitch);
            var forward = r.Transform.Forward;
            Assert.True(forward.Y > 0.8f, $"pitched up, forward {forward}");
        }
    }

    [Fact]
    public void Yaw_FedEveryFrame_KeepsTurningPast360()
    {
        var (e, r) = Rig();
        using (e)
        {
            // Without damping the yaw keeps up with its target, so 100 turns of 5 degrees give
            // 500.
            r.Damping = 0;
            for (var i = 0; i < 100; i++)
            {
                r.RotateYaw(5);
                e.Step(1f / 60f);
            }

            Assert.Equal(500f, r.CurrentYaw, 3);
            var q = r.Transform.LocalRotation;
            // CurrentYaw isn't wrapped, but the rotation can only show 500 − 360 = 140.
            Assert.Equal(140f, EulerMath.ToEuler(q).Y, 1);
        }
    }
}

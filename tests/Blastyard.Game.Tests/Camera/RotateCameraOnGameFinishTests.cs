/*
 * Checks the orbit that starts when a level ends, both on a bare rig and in a real level. Most
 * tests build the rig from a JSON template, raise the PelvarObserver events by hand and read
 * TargetYaw on the rotator, where the orbit adds its step once a frame. The last test goes through
 * the menu's buttons and measures the camera's path around the rig instead.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Touch;
using Blastyard.Game.Cameras;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tests.UI;
using MainCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Camera;

public class RotateCameraOnGameFinishTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which is why the tests put it in a
    /// using straight away.
    /// </summary>
    private static (GameTestHost Game, PitchYawRotator Rotator, RotateCameraOnGameFinish Orbit) Rig(float speed, bool inverted)
    {
        var game = GameTestHost.Create();
        // In this raw string single braces are JSON and double ones insert values. The speed is
        // written with the invariant culture because a decimal comma would break the JSON, and the
        // bool by hand because C# would print it with a capital.
        var rig = game.Engine.Resources.Instantiate(game.Engine.Resources.AddTemplate("Test/Rig", $$"""
            { "root": { "name": "Rig", "components": [
              { "type": "PitchYawRotator", "StartFromTransform": true },
              { "type": "RotateCameraOnGameFinish", "_rotationSpeed": {{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_isInverted": {{(inverted ? "true" : "false")}} } ] } }
            """));
        // One frame lets the components start before a test raises an event.
        game.Step();
        return (game, rig.GetComponent<PitchYawRotator>()!, rig.GetComponent<RotateCameraOnGameFinish>()!);
    }

    [Fact]
    public void ARigWithoutARotator_IsRefusedWhereItLoads_NamingTheFileAndTheObject()
    {
        using var game = GameTestHost.Create();
        var template = game.Engine.Resources.AddTemplate("Test/BareRig", """
            { "root": { "name": "Rig", "children": [ { "name": "Arm", "components": [ { "type": "RotateCameraOnGameFinish", "_rotationSpeed": 1 } ] } ] } }
            """);
        // Neither Arm nor its parent Rig has a rotator, so instantiating must throw.
        var e = Assert.Throws<Engine.Content.ContentException>(() => game.Engine.Resources.Instantiate(template));
        Assert.Contains("Test/BareRig", e.Message);
        Assert.Contains("Rig/Arm", e.Message);
        Assert.Contains("PitchYawRotator", e.Message);
        // The refused rig must not leave its component behind in the scene, not even an inactive
        // one.
        Assert.Empty(game.Engine.FindObjectsOfType<RotateCameraOnGameFinish>(includeInactive: true));
    }

    /// <summary>
    /// Inverted means minus the size of the speed, not a flipped sign: 20 and -20 both give -20. A
    /// speed of 0 still counts as rotating, though the yaw stays at 0.
    /// </summary>
    [Theory]
    [InlineData(20f, true, -20f)]
    [InlineData(-20f, false, -20f)]
    [InlineData(-20f, true, -20f)]
    [InlineData(0f, false, 0f)]
    public void LevelEnds_TwiceOver_OneOrbitAtTheConfiguredStepPerFrame(float speed, bool inverted, float step)
    {
        var (game, rotator, orbit) = Rig(speed, inverted);
        using var _ = game;
        game.Step(5);
        Assert.Equal(0f, rotator.TargetYaw);

        // Both endings are raised, yet only one orbit may run: at a step of -20, ten frames give
        // -200, where two orbits would give -400. TargetYaw is not wrapped at a full turn.
        PelvarObserver.OnGameComplete.Raise();
        PelvarObserver.OnGameFail.Raise();
        game.Step(10);

        Assert.True(orbit.IsRotating);
        Assert.Equal(step, orbit.RotationSpeed);
        Assert.Equal(10 * step, rotator.TargetYaw, 3);
    }

    [Fact]
    public void DisabledAndEnabledBeforeTheEnd_StillOneStepPerFrame_AndAnEndMissedWhileDisabledStartsNothing()
    {
        var (game, rotator, orbit) = Rig(2f, false);
        using var _ = game;
        orbit.Enabled = false;
        // Raised while the component is off, so enabling it afterwards must not catch up on the
        // missed end.
        PelvarObserver.OnGameFail.Raise();
        orbit.Enabled = true;
        game.Step(5);
        Assert.False(orbit.IsRotating);

        orbit.Enabled = false;
        orbit.Enabled = true;
        PelvarObserver.OnGameComplete.Raise();
        game.Step(4);
        // Four frames at 2 make 8; a second orbit left over from the repeated enabling would make
        // it 16.
        Assert.Equal(8f, rotator.TargetYaw, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Step_IsPerFrame_NotPerSecond(float frame)
    {
        var (game, rotator, _) = Rig(1f, false);
        using var __ = game;
        PelvarObserver.OnGameComplete.Raise();
        // Thirty frames last half a second at 1/60 and a full second at 1/30, yet both must give
        // 30.
        for (var i = 0; i < 30; i++) game.Engine.Step(frame);
        Assert.Equal(30f, rotator.TargetYaw, 3);
    }

    [Fact]
    public void Level_AfterItsEnd_TheCameraCirclesTheBuildingFromTheLevelsFraming()
    {
        using var game = MenuGame.Start();
        // Adding the two positions below gives the camera's world position only while the rig is
        // neither turned nor scaled.
        var rig = game.Engine.Find("Camera Rig")!.Transform;
        var camera = MainCamera.Main!.Transform;
        // The rotator took the rig's own pose: the level's framing is unchanged.
        Assert.Equal(rig.Position + camera.LocalPosition, camera.Position);

        game.Tap("Button_StartGame");
        game.Tap("Button_DebugGameComplete");
        // The result's framing (the building beside or above the panel) settles first; the orbit goes on from there.
        game.Host.StepSeconds(2f);
        var framed = camera.Position;
        game.Host.StepSeconds(3f);

        // Distance is measured on the ground plane around the rig; the same radius and height
        // three seconds later, at a place over 2 units away, mean a circle and not a drift.
        var radius = Vector2.Distance(new Vector2(framed.X, framed.Z), new Vector2(rig.Position.X, rig.Position.Z));
        var now = camera.Position;
        Assert.Equal(radius, Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(rig.Position.X, rig.Position.Z)), 2);
        Assert.Equal(framed.Y, now.Y, 2);
        Assert.True(Vector3.Distance(framed, now) > 2f, $"the camera moved only from {framed} to {now}");
        // Still looking at the building.
        var toRig = Vector3.Normalize(rig.Position - now);
        // Above 0.9 allows the view to be up to about 26 degrees off the rig's position.
        Assert.True(Vector3.Dot(camera.Forward, toRig) > 0.9f);
    }
}

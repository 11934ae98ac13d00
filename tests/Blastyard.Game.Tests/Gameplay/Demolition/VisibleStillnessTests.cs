using System.Numerics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Tests.Gameplay.Demolition;

/// <summary>
/// The result waits while the player can see the building still moving, and no longer: a piece moving a pixel a
/// frame where the camera looks keeps it waiting, debris thrown out of the picture does not.
/// </summary>
public class VisibleStillnessTests
{
    [Theory]
    [InlineData("lying still", 0f, 0f, 0f, false)]
    [InlineData("creeping a third of a pixel a frame", 0.3f, 0f, 0f, false)]
    [InlineData("sliding three pixels a frame", 3f, 0f, 0f, true)]
    [InlineData("spinning where it lies", 0f, 10f, 0f, true)]
    [InlineData("flying fast with the camera turned away", 20f, 0f, 180f, false)]
    [InlineData("flying fast off the side of the picture", 20f, 0f, 60f, false)]
    public void AnyPieceVisiblyMoving_IsWhatTheCameraShowsMoving(string what, float speed, float spin, float cameraTurn, bool moving)
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        foreach (var p in level.Pieces) p.Activate(checkConnectivity: false);
        level.Game.Step();
        var camera = Blastyard.Engine.Rendering.Camera.Main!;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraTurn * MathF.PI / 180f);
        var piece = level.Pieces[4].RigidBody!;
        // Set, stepped once so the body takes it, and set again as it was meant.
        for (var i = 0; i < 2; i++)
        {
            piece.Velocity = new Vector3(speed, 0, 0);
            piece.AngularVelocity = new Vector3(0, spin, 0);
            if (i == 0) level.Game.Step();
        }

        Assert.True(moving == level.Demolition.AnyPieceVisiblyMoving(camera, BombManager.SettledPixels, 1f / 60f), what);
    }

    [Fact]
    public void Result_DebrisFlyingOutOfThePicture_KeepsNoOneWaiting()
    {
        using var level = GameplayScene.Build([1, 0, 0], pieces: 10);
        foreach (var p in level.Pieces) p.Activate(checkConnectivity: false);
        level.Game.Step();
        Array.Clear(level.Bombs.NumberOfBombs);
        level.Bombs.PressDemolishButton();
        var flung = level.Pieces[9].RigidBody!;
        var seconds = 0f;
        while (!GameManager.GameHasFinished && !GameManager.GameHasFailed && seconds < 15f)
        {
            // Thrown high over the top of the picture, and still going.
            flung.Velocity = new Vector3(0, 30, 0);
            level.Game.Step();
            seconds += 1f / 60f;
        }
        Assert.InRange(seconds, BombManager.ResultDelay, BombManager.PressToExplosion + BombManager.ResultDelay + 1f);
    }
}

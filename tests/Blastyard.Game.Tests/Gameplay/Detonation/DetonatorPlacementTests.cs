/*
 * Runs a real level in an upright and a wide window and checks that the toy detonator can be
 * clicked on its parts and moves to its spot when the window changes shape. Started sets the
 * window size before the level begins and lets the camera settle, so positions projected to the
 * screen hold still when a test uses them.
 */
using System.Numerics;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Detonation;
using Blastyard.Game.Tests.UI;
using MainCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Gameplay.Detonation;

/// <summary>The toy detonator of a real level, in windows of either shape: where it stands, and what a click on it does.</summary>
public class DetonatorPlacementTests
{
    private static MenuGame Started(int width, int height)
    {
        var game = MenuGame.Start();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Host.Step(2);
        game.Tap("Button_StartGame");
        // The camera glides to the new window's framing, and the toy with it.
        game.Host.StepSeconds(2f);
        return game;
    }

    [Theory]
    [InlineData(540, 960, "Stand/Box")]
    [InlineData(540, 960, "Plunger/Cap")]
    [InlineData(540, 960, "Hand/Palm")]
    [InlineData(1280, 720, "Stand/Box")]
    [InlineData(1280, 720, "Plunger/Cap")]
    [InlineData(1280, 720, "Hand/Palm")]
    public void AClickOnAnyPartOfTheToy_PressesIt(int width, int height, string part)
    {
        using var game = Started(width, height);
        var pressed = 0;
        BombManager.OnDemolishButtonPressed.Add(() => pressed++);
        var at = MainCamera.Main!.WorldToScreenPoint(game.Engine.Find("Detonator/" + part)!.Transform.Position);
        // A part behind the camera or outside the window would make the tap miss, so this tells a
        // misplaced toy from one that ignores clicks.
        Assert.True(at.Z > 0 && at.X >= 0 && at.X < width && at.Y >= 0 && at.Y < height, $"{part} is off screen at {at}");

        game.Host.Tap(new Vector2(at.X, at.Y));
        // The event comes a quarter of a second after the press, so 0.3 seconds is just enough.
        game.Host.StepSeconds(0.3f);

        Assert.Equal(1, pressed);
        // The same click must not also place a bomb.
        Assert.Empty(BombManager.Instance!.ActiveBombs);
    }

    [Fact]
    public void AWindowThatChangesShape_StandsTheToyInItsNewSpot()
    {
        using var game = Started(540, 960);
        var placement = game.Engine.FindObjectOfType<DetonatorPlacement>()!;
        var upright = placement.ScreenRect(MainCamera.Main!)!.Value;
        // X is the left edge, so the whole toy lies in the right half.
        Assert.True(upright.X > 540 / 2f, $"upright, the toy stands above BOOM! on the right, not at {upright}");

        game.Engine.Screen.Width = 1280;
        game.Engine.Screen.Height = 720;
        game.Host.StepSeconds(2f);
        var wide = placement.ScreenRect(MainCamera.Main!)!.Value;
        var spot = DetonatorSpot.Current!.Rect;
        // One pixel of slack on each side.
        Assert.True(wide.X >= spot.X - 1 && wide.XMax <= spot.XMax + 1 && wide.Y >= spot.Y - 1 && wide.YMax <= spot.YMax + 1,
            $"the toy at {wide} is not in its spot {spot} of the wide window");
    }
}

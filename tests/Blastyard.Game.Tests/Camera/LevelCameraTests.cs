/*
 * Plays real levels in a test host and checks where the camera ends up after orbits, window
 * changes, a pause, the result and drags on the strip. Each test starts its own game, disposes it
 * at the end, and reaches the level through statics such as Camera.Main,
 * DemolitionManager.Instance and BombManager.Instance, so these are read only once PlayLevel has
 * returned. Pointer changes are followed by Step, which gives the game a frame to act on them. The
 * theories take their rows from the shared level list or from a search of the scene files.
 */
using System.Numerics;
using Blastyard.Engine.Input;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Cameras;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Gameplay;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Camera;

public class LevelCameraTests
{
    /// <summary>
    /// Passes on the list LevelKitTests keeps, so a level added there is tested here too.
    /// </summary>
    public static TheoryData<int> Levels() => LevelKitTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_ARightDragOrbitsTheBuilding_WhichStaysInThePicture(int level)
    {
        using var game = GameTestHost.PlayLevel(level);
        var camera = Engine.Rendering.Camera.Main!;
        Assert.NotNull(camera.GetComponent<CameraMovement>());
        var before = camera.Transform.Forward;
        var input = game.Engine.Input;
        input.MovePointer(new Vector2(270, 700));
        input.PressPointer(PointerButton.Right);
        game.Step();
        // Ten moves of 30 pixels with a frame after each make a 300-pixel drag, from x 270 to x
        // 570, seen as motion and not as one jump.
        for (var i = 1; i <= 10; i++)
        {
            input.MovePointer(new Vector2(270 + i * 30, 700));
            game.Step();
        }
        input.ReleasePointer(PointerButton.Right);
        game.Step();

        // The dot product of two unit vectors is the cosine of the angle between them, so below
        // 0.99 means a turn of more than about 8 degrees.
        Assert.True(Vector3.Dot(before, camera.Transform.Forward) < 0.99f, "the view turned");
        // The sum of the piece centres over PieceCount is their mean only while PieceCount equals
        // the number of Fragments.
        var centre = DemolitionManager.Instance!.BuildingRoot!.Fragments.Select(f => f.GetComponent<MeshRenderer>()!.Bounds.Center).Aggregate(Vector3.Zero, (a, b) => a + b)
            / DemolitionManager.Instance.PieceCount;
        var p = camera.WorldToScreenPoint(centre);
        // Z above 0 puts the point in front of the camera; X and Y are then checked against a
        // window of 540 × 960, which is written out here and must match the host's.
        Assert.True(p.Z > 0 && p.X > 0 && p.X < 540 && p.Y > 0 && p.Y < 960, $"level {level}: the building's middle went to {p} after a 300-pixel orbit");
        Assert.Empty(game.Engine.CallInExceptions);
    }

    /// <summary>
    /// Gives two rows per level, an upright window and a wide one.
    /// </summary>
    public static TheoryData<int, int, int> LevelsInBothShapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var level in LevelKitTests.Levels())
        {
            data.Add(level, 540, 960);
            data.Add(level, 1280, 720);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsInBothShapes))]
    public void EveryLevel_InAnUprightAndAWideWindow_IsFramedFromAboveTheGround(int level, int width, int height)
    {
        using var game = GameTestHost.PlayLevel(level);
        // The size changes after the level has loaded, so the camera has to reframe a running
        // level.
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        // A new window shape is glided to.
        game.StepSeconds(3f);
        var camera = Engine.Rendering.Camera.Main!;
        // The tall finale, looked up at, used to be framed from under the lot in an upright window.
        Assert.True(camera.Transform.Position.Y >= 0.99f, $"level {level} at {width} × {height}: the camera stands at height {camera.Transform.Position.Y:0.00}");
        var pieces = DemolitionManager.Instance!.BuildingRoot!.Fragments;
        // Counts a piece by its transform's position, not its whole box, so one that sticks out
        // over the edge can still count. Of 40 pieces at least 36 must pass.
        var onScreen = pieces.Select(f => camera.WorldToScreenPoint(f.Transform.Position)).Count(p => p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height);
        Assert.True(onScreen >= pieces.Count * 0.9, $"level {level} at {width} × {height}: {onScreen} of {pieces.Count} pieces in the picture");
    }

    [Fact]
    public void UnderThePausePanel_TheWheelAndDragsMoveNoCamera()
    {
        using var game = GameTestHost.PlayLevel(1);
        game.Tap(UiQuery.Find(game.Engine, "Button_StartGame")!.Center);
        game.PressKey(Key.Escape);
        var camera = Engine.Rendering.Camera.Main!.Transform;
        // Taken once the panel is open and compared exactly at the end, so even a slight drift of
        // position or rotation fails.
        var pose = (camera.Position, camera.Rotation);
        var input = game.Engine.Input;
        input.MovePointer(new Vector2(100, 150));
        input.ScrollWheel(3);
        input.PressPointer(PointerButton.Right);
        game.Step();
        input.MovePointer(new Vector2(300, 250));
        game.Step();
        input.ReleasePointer(PointerButton.Right);
        game.Step();
        Assert.Equal(pose, (camera.Position, camera.Rotation));
    }

    [Fact]
    public void AtTheResult_TheFinishOrbitStillTurnsTheRig_WithThePlayersViewOnIt()
    {
        using var game = GameTestHost.PlayLevel(1);
        game.Tap(UiQuery.Find(game.Engine, "Button_StartGame")!.Center);
        var camera = Engine.Rendering.Camera.Main!.Transform;
        var input = game.Engine.Input;
        input.MovePointer(new Vector2(270, 700));
        // Zooming first gives the camera a view the player chose, which the orbit must then leave
        // alone.
        input.ScrollWheel(2);
        game.Step();
        var local = camera.LocalPosition;
        var rig = camera.Parent!;
        // The orbit turns the parent rig, so the yaw is read there, while the camera's own local
        // position must stay the same.
        var yaw = rig.SceneObject.GetComponent<Engine.Touch.PitchYawRotator>()!.CurrentYaw;

        // Raising the event by hand ends the level without any demolition.
        PelvarObserver.OnGameComplete.Raise();
        game.Step(60);

        Assert.True(rig.SceneObject.GetComponent<Engine.Touch.PitchYawRotator>()!.CurrentYaw > yaw + 3f, "the rig turned at the result");
        Assert.Equal(local, camera.LocalPosition);
    }

    /// <summary>The levels whose scene gives the camera rig a drag strip.</summary>
    public static TheoryData<int> StripLevels()
    {
        using var game = GameTestHost.Create();
        var data = new TheoryData<int>();
        // Starts at 1 because scene 0 is the start-up scene, not a level.
        for (var i = 1; i < game.Engine.Scenes.SceneCount; i++)
        {
            var file = Path.Combine(GameBootstrap.ContentRoot, game.Engine.Scenes.ScenePath(i));
            // Searches the raw scene text with the quotes included, so a longer name that merely
            // contains this one does not match.
            if (File.ReadAllText(file).Contains("\"RelativeTouchControls\"", StringComparison.Ordinal)) data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StripLevels))]
    public void StripLevel_ADragSlidesTheRigAndPlacesNoBomb_ATapStillDoes(int level)
    {
        using var game = GameTestHost.PlayLevel(level);
        game.Tap(UiQuery.Find(game.Engine, "Button_StartGame")!.Center);
        game.Step(2);
        var rig = Engine.Rendering.Camera.Main!.Transform.Parent!;
        var start = rig.LocalPosition;
        var bombs = BombManager.Instance!;
        var (w, h) = (game.Engine.Screen.Width, game.Engine.Screen.Height);

        // Positions are shares of the screen, so the drag runs from 0.3 to 0.6 of the width at any
        // window size.
        game.Engine.Input.MovePointer(new Vector2(w * 0.3f, h * 0.55f));
        game.Engine.Input.PressPointer(PointerButton.Left);
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            game.Engine.Input.MovePointer(new Vector2(w * (0.3f + i * 0.03f), h * 0.55f));
            game.Step();
        }
        game.Engine.Input.ReleasePointer(PointerButton.Left);
        // The extra frames let the rig finish easing and give a bomb set off by the release time
        // to show up in the count.
        game.Step(30);

        // Either direction counts as a slide, but the next check holds the rig's local Z in place.
        Assert.True(MathF.Abs(rig.LocalPosition.X - start.X) > 0.5f, $"the rig slid from {start} to {rig.LocalPosition}");
        Assert.Equal(start.Z, rig.LocalPosition.Z, 4);
        Assert.Equal(0, bombs.ActiveBombCount);

        // Takes the middle piece by height, number 20 of 41 counting from 0, and projects it only
        // after the slide, because the tap has to land where the piece is now seen.
        var piece = DemolitionManager.Instance!.BuildingRoot!.Fragments.OrderBy(f => f.Transform.Position.Y).ElementAt(DemolitionManager.Instance.PieceCount / 2);
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(piece.GetComponent<MeshRenderer>()!.Bounds.Center);
        game.Tap(new Vector2(p.X, p.Y));
        Assert.Equal(1, bombs.ActiveBombCount);
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

/*
 * Checks the camera inside the game's real levels, where its components come from the scene files.
 * One test turns the view with Alt in each level that LevelKitTests lists. The other takes the
 * levels with a drag strip, starts play, drags across the screen and then taps a piece of the
 * building. Together they show that a drag and a tap with the same button stay apart.
 */
using System.Numerics;
using Blastyard.Engine.Input;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Cameras;
using Blastyard.Game.Tests.Gameplay;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Camera;

public class LevelCameraTests
{
    public static TheoryData<int> Levels() => LevelKitTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_TheMainCameraLooksAroundWithAlt(int level)
    {
        using var game = GameTestHost.PlayLevel(level);
        var camera = Engine.Rendering.Camera.Main!;
        Assert.NotNull(camera.GetComponent<CameraMovement>());
        var before = camera.Transform.Forward;

        game.Engine.Input.PressKey(Key.LeftAlt);
        game.Engine.Input.PressPointer(PointerButton.Left);
        game.Engine.Input.MovePointer(game.Engine.Input.PointerPosition + new Vector2(60, 0));
        game.Step();

        // 60 px turn the yaw by 12 degrees. The limit of 0.995 is about 6 degrees, which leaves
        // room for a steep camera, whose forward swings less.
        Assert.True(Vector3.Dot(before, camera.Transform.Forward) < 0.995f, "the view turned");
        Assert.Empty(game.Engine.CallInExceptions);
    }

    /// <summary>The levels whose scene gives the camera rig a drag strip.</summary>
    public static TheoryData<int> StripLevels()
    {
        using var game = GameTestHost.Create();
        var data = new TheoryData<int>();
        // The count starts at 1, so scene 0 is left out.
        for (var i = 1; i < game.Engine.Scenes.SceneCount; i++)
        {
            var file = Path.Combine(GameBootstrap.ContentRoot, game.Engine.Scenes.ScenePath(i));
            // The quotes make the match the whole type name, and searching the text avoids loading
            // each scene.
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
        // The strip moves the camera's parent, so its local position is what must change.
        var rig = Engine.Rendering.Camera.Main!.Transform.Parent!;
        var start = rig.LocalPosition;
        var bombs = BombManager.Instance!;
        var (w, h) = (game.Engine.Screen.Width, game.Engine.Screen.Height);

        game.Engine.Input.MovePointer(new Vector2(w * 0.3f, h * 0.55f));
        game.Engine.Input.PressPointer(PointerButton.Left);
        game.Step();
        // Ten steps of 3% of the width carry the pointer from 30% to 60%, one frame each, like a
        // real drag.
        for (var i = 1; i <= 10; i++)
        {
            game.Engine.Input.MovePointer(new Vector2(w * (0.3f + i * 0.03f), h * 0.55f));
            game.Step();
        }
        game.Engine.Input.ReleasePointer(PointerButton.Left);
        // The rig eases towards its aim, and a bomb wrongly placed on release would have appeared
        // by now.
        game.Step(30);

        Assert.True(MathF.Abs(rig.LocalPosition.X - start.X) > 0.5f, $"the rig slid from {start} to {rig.LocalPosition}");
        Assert.Equal(start.Z, rig.LocalPosition.Z, 4);
        Assert.Equal(0, bombs.ActiveBombCount);

        // A piece from the middle of the height order is projected to the screen, so the tap lands
        // on the building wherever the drag left the camera.
        var piece = DemolitionManager.Instance!.BuildingRoot!.Fragments.OrderBy(f => f.Transform.Position.Y).ElementAt(DemolitionManager.Instance.PieceCount / 2);
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(piece.GetComponent<MeshRenderer>()!.Bounds.Center);
        game.Tap(new Vector2(p.X, p.Y));
        Assert.Equal(1, bombs.ActiveBombCount);
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

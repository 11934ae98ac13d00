/*
 * Plays each level the game lists and checks that what later play relies on is present: stocked
 * bomb templates, a fractured building, the detonator button, bomb placement with its marker, and
 * the camera rig. Levels supplies the scene numbers, and the theory starts one fresh game per
 * number. Managers are read from their static Instance, so the checks only make sense while that
 * game is alive.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Detonation;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Gameplay;

public class LevelKitTests
{
    public static TheoryData<int> Levels()
    {
        // This game exists only to read the scene count; the data keeps plain numbers, so it can
        // be disposed on return. Counting starts at 1, which leaves scene 0 out.
        using var game = GameTestHost.Create();
        var data = new TheoryData<int>();
        for (var i = 1; i < game.Engine.Scenes.SceneCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_ComesWithItsStockTemplatesBuildingDetonatorPlacementAndCameraRig(int level)
    {
        using var game = GameTestHost.PlayLevel(level);

        var bombs = BombManager.Instance!;
        Assert.Equal(3, bombs.BombTypeCount);
        Assert.Contains(bombs.NumberOfBombs, n => n > 0);
        var demolition = DemolitionManager.Instance!;
        var root = demolition.BuildingRoot!;
        Assert.True(demolition.PieceCount > 50);
        Assert.Same(root.Fragments, demolition.allFragments);
        var destructable = game.Engine.Layers.NameToLayer(GameLayers.Destructable);
        Assert.All(root.Fragments, f =>
        {
            Assert.Equal(GameLayers.DestructableTag, f.SceneObject.Tag);
            // Floors seen through open sides sit on the interior layer, which takes bombs as well.
            Assert.Contains(f.SceneObject.Layer, new[] { destructable, game.Engine.Layers.NameToLayer(GameLayers.Interior) });
            Assert.NotNull(f.GetComponent<FragmentDestroy>());
        });
        Assert.NotNull(game.Engine.FindObjectOfType<ExplosiveDetonatorButton>());
        Assert.NotNull(game.Engine.FindObjectOfType<AimAndShootBomb>());
        Assert.NotNull(game.Engine.FindObjectOfType<TapIndicator>());
        var camera = Engine.Rendering.Camera.Main!;
        Assert.Equal("Camera Rig", camera.Transform.Parent?.SceneObject.Name);
        // Bombs and building pieces must not push each other, so the layer pair has to be ignored
        // by physics.
        Assert.True(game.Engine.Physics.GetIgnoreLayerCollision(game.Engine.Layers.NameToLayer(GameLayers.Bombs), destructable));
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

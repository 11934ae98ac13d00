/*
 * Starts the game the normal way, steps until a level is active, and looks up the ghost and the
 * recorder in it. The two result screens are not awaited in play: each is instantiated from its
 * template, searched for a working replay button and destroyed again.
 */
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.Gameplay.Replay;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.UI.Buttons;

namespace Blastyard.Game.Tests.Gameplay.Replay;

public class LevelKitDesktopPartsTests
{
    [Fact]
    public void Level_ComesWithTheHoverGhostAndTheReplayRecorder_AndBothResultScreensOfferTheReplay()
    {
        using var game = GameTestHost.Start();
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex >= 1, what: "a level loaded");
        game.Step(2);

        Assert.NotNull(game.Engine.FindObjectOfType<PlacementGhost>());
        Assert.NotNull(game.Engine.FindObjectOfType<DetonationRecorder>());
        foreach (var screen in new[] { "UI/Screens/Screen_CompleteMenu", "UI/Screens/Screen_FailMenu" })
        {
            var copy = game.Engine.Resources.Instantiate(game.Engine.Resources.LoadTemplate(screen));
            // A missing child yields null through the ?. and fails the assertion instead of
            // throwing.
            Assert.NotNull(copy.Transform.Find("Button_Replay")?.SceneObject.GetComponent<Button_Replay>());
            game.Engine.DestroyImmediate(copy);
        }
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

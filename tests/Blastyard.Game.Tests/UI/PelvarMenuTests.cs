/*
 * Checks how PelvarMenu answers the game's events with screens, and how its walk through the
 * screens after a completion proceeds. Tests raise the PelvarObserver lists directly, then compare
 * the screen stack. Most do this inside a full MenuGame, where the level service answers too; the
 * last uses a bare screen rig to see the menu's own reaction. Handlers that count events are added
 * after startup, so the first game's events stay out of the count.
 */
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI;

public class PelvarMenuTests
{
    /// <summary>
    /// Rows carry field names rather than the lists themselves; the test reads the list from its
    /// field once the game is running.
    /// </summary>
    public static TheoryData<string, string> EventsAndScreens => new()
    {
        { nameof(PelvarObserver.OnGameReady), "MainMenu" },
        { nameof(PelvarObserver.OnGameStart), "Game" },
        { nameof(PelvarObserver.OnGameFail), "FailMenu" },
        { nameof(PelvarObserver.OnGameComplete), "CompleteMenu" },
        { nameof(PelvarObserver.OnGameRetry), "MainMenu" },
        { nameof(PelvarObserver.OnGameContinue), "Game" },
        { nameof(PelvarObserver.OnGameNextLevel), "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(EventsAndScreens))]
    public void GameEvent_WithSettingsOverGame_LeavesExactlyItsScreen(string eventName, string screen)
    {
        using var game = MenuGame.Start();
        // Builds a stack of two, Settings over Game, so a handler that popped just the top screen
        // would leave Game behind and fail.
        game.Manager.AllScreensPop();
        game.Manager.QueuePush(ScreenIds.Game);
        game.Manager.QueuePush(ScreenIds.Settings);

        var list = (NotificationList)typeof(PelvarObserver).GetField(eventName)!.GetValue(null)!;
        // No frame passes before the first check, so the handler must finish its change within the
        // raise. The check after three frames catches a screen that arrives late.
        list.Raise();
        Assert.Equal([screen], game.StackNames);
        game.Host.Step(3);
        Assert.Equal([screen], game.StackNames);
        game.AssertNoErrors();
    }

    [Fact]
    public void CompleteFlow_WalksCompleteMenuThenStartsANewGameAtTheMainMenu()
    {
        using var game = MenuGame.Start();
        var menu = PelvarMenu.Instance!;
        var creates = 0;
        PelvarObserver.OnGameCreate.Add(() => creates++);

        // Before any completion the walk starts at its beginning.
        menu.GoToNextScreen();
        Assert.Equal(["CompleteMenu"], game.StackNames);
        Assert.Equal(0, creates);

        game.Raise(PelvarObserver.OnGameComplete);
        // A repeated completion must neither stack a second CompleteMenu nor move the walk on.
        game.Raise(PelvarObserver.OnGameComplete);
        Assert.Equal(["CompleteMenu"], game.StackNames);

        // CompleteMenu is the walk's last screen, so going on from it creates a new game instead
        // of pushing a screen.
        menu.GoToNextScreen();
        Assert.Equal(1, creates);
        Assert.Equal(["MainMenu"], game.StackNames); // from the new game's OnGameReady

        // The walk is still past its end, so a further call creates another game: creates goes
        // from 1 to 2.
        menu.GoToNextScreen();
        Assert.Equal(2, creates);
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.Null(menu.GetNextScreenId());
        Assert.Equal(ScreenIds.CompleteMenu, menu.GetNextScreenId(isFirst: true));
    }

    [Fact]
    public void SecondMenu_HandlesEventsUntilItsObjectGoes_ThenOnlyTheFirstRemains()
    {
        using var game = MenuGame.Start();
        var first = PelvarMenu.Instance;
        // Counted before the copy exists, because other code may handle this event too; the copy
        // must add exactly one.
        var handlers = PelvarObserver.OnGameFail.Count;
        var copy = new Blastyard.Engine.Core.SceneObject("MenuCopy").AddComponent<PelvarMenu>();
        Assert.Same(first, PelvarMenu.Instance);
        Assert.Equal(handlers + 1, PelvarObserver.OnGameFail.Count);

        // Both handle it: the copy pops the fail menu the first one pushed and pushes a fresh one.
        PelvarObserver.OnGameFail.Raise();
        Assert.Equal(["FailMenu"], game.StackNames);

        // The copy outlives its creation and still handles events until this frame runs; then its
        // handler goes with it.
        game.Host.Step();
        Assert.False(copy.IsAlive);
        Assert.Equal(handlers, PelvarObserver.OnGameFail.Count);
    }

    [Fact]
    public void GameCreate_WithNoLevelServiceToAnswer_ChangesNoScreen()
    {
        // Alone, without the level service answering with a ready, so a screen change made here would show.
        using var rig = new Framework.ScreenRig();
        rig.Build("Game");
        new Blastyard.Engine.Core.SceneObject("menu").AddComponent<PelvarMenu>();

        PelvarObserver.OnGameCreate.Raise();

        Assert.Equal(["Game"], rig.StackNames);
        Assert.Empty(Framework.ScreenRig.Log);
    }
}

/*
 * Checks how the static events on PelvarObserver and the single-instance services work together.
 * Services hook their handlers up as they are added, and raising an event calls those handlers at
 * once. A second copy of a service sets itself up, never takes over Instance, and is gone with its
 * handlers after the frame. The tests build services by hand or start the whole game, then compare
 * call order, handler counts and the registered instances.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.GameFlow;

public class EventHubTests
{
    [Fact]
    public void OnGameCreate_LevelAnswersWithReadyInsideTheRaise()
    {
        using var game = GameTestHost.Create();
        var order = new List<string>();
        var hub = new SceneObject("hub").AddComponent<PelvarObserver>();
        // Handlers run in the order they were added, and the level adds its own when the component
        // is created. Placing one recorder before it and one after shows that ready is raised
        // while create is still being handled.
        PelvarObserver.OnGameCreate.Add(() => order.Add("create-before"));
        var level = new SceneObject("level").AddComponent<PelvarLevel>();
        PelvarObserver.OnGameCreate.Add(() => order.Add("create-after"));
        PelvarObserver.OnGameReady.Add(() => order.Add("ready"));
        // The loader is started by next level and retry only; create and ready need no loader.
        PelvarObserver.OnGameCreate.Raise();

        Assert.Equal(["create-before", "ready", "create-after"], order);
        Assert.Same(hub, PelvarObserver.Instance);
        Assert.Same(level, PelvarLevel.Instance);
    }

    [Fact]
    public void Startup_RaisesReadyTwice()
    {
        using var game = GameTestHost.Start();
        var ready = 0;
        // Added after the start and before a single step, so both raises counted here fall within
        // that step.
        PelvarObserver.OnGameReady.Add(() => ready++);
        game.Step();
        Assert.Equal(2, ready);
    }

    [Fact]
    public void SecondService_DestroysItselfAtEndOfFrame_ButItsSetUpRuns()
    {
        using var game = GameTestHost.Create();
        var first = new SceneObject("gm1").AddComponent<GameManager>();
        // Both flags are set to true first, so finding them false below shows that the copy's
        // set-up ran and reset them.
        GameManager.GameHasStarted = true;
        GameManager.GameHasFailed = true;
        var copyObject = new SceneObject("gm2");
        copyObject.AddComponent<GameManager>();

        Assert.False(GameManager.GameHasStarted);
        Assert.False(GameManager.GameHasFailed);
        Assert.Same(first, GameManager.Instance);
        Assert.True(copyObject.IsAlive);
        game.Step();
        Assert.False(copyObject.IsAlive);
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void Copy_WhileAlive_ReceivesEventsAlongsideTheRegisteredOne()
    {
        using var game = GameTestHost.Create();
        // The amounts 5 and 7 are not zero, so a zero after the raise has to come from each
        // component's own handler.
        new SceneObject("money1").AddComponent<PelvarMoney>().MoneyCollectedInTheGame = 5;
        var copy = new SceneObject("money2").AddComponent<PelvarMoney>();
        copy.MoneyCollectedInTheGame = 7;
        PelvarObserver.OnGameCreate.Raise();
        Assert.Equal(0, PelvarMoney.Instance!.MoneyCollectedInTheGame);
        Assert.Equal(0, copy.MoneyCollectedInTheGame);
        game.Step();
        // The copy's handlers went with it.
        Assert.Equal(1, PelvarObserver.OnGameCreate.Count);
    }

    [Fact]
    public void RegisteredServiceDestroyed_NextOneRegistersAfresh()
    {
        using var game = GameTestHost.Create();
        var first = new SceneObject("a").AddComponent<PelvarMoney>();
        Component.Destroy(first.SceneObject);
        // Carries out the destruction before the next service is added; otherwise the first could
        // still hold the registration.
        game.Step();
        var second = new SceneObject("b").AddComponent<PelvarMoney>();
        Assert.Same(second, PelvarMoney.Instance);
    }

    [Fact]
    public void StartupSceneLoadedAgain_ItsServiceCopiesGoBeforeTheyAct()
    {
        using var game = GameTestHost.Start();
        game.StepUntil(() => GameManager.Instance.Alive() && game.Engine.Scenes.ActiveSceneIndex == 1, what: "level 1 loaded");
        game.Step(5);
        var hub = PelvarObserver.Instance;
        var level = PelvarLevel.Instance;
        var loader = PelvarLevelLoader.Instance;
        var created = 0;
        var ready = 0;
        var loads = new List<int>();
        // The counters are hooked up after the first start-up has settled, so only raises caused
        // by the second load are counted.
        PelvarObserver.OnGameCreate.Add(() => created++);
        PelvarObserver.OnGameReady.Add(() => ready++);
        game.Engine.Scenes.SceneLoaded += loads.Add;
        // Taken after the counter above was added, so that handler is in both sides of the later
        // comparison.
        var handlers = PelvarObserver.OnGameCreate.Count;

        // A real load of the start-up scene: it brings a copy of every kept service with it.
        game.Engine.Scenes.LoadSceneAsync(0);
        // Leaves time for the load to finish and for a surviving loader copy to start a load of
        // its own, which would add another entry to loads.
        game.Step(60);

        // The copies went in the frame they came: no second game created, no extra ready, no load of their own.
        Assert.Equal([0], loads);
        Assert.Equal(0, created);
        Assert.Equal(0, ready);
        Assert.Same(hub, PelvarObserver.Instance);
        Assert.Same(level, PelvarLevel.Instance);
        Assert.Same(loader, PelvarLevelLoader.Instance);
        // Inactive objects are included so that a copy merely switched off would still be found.
        Assert.Single(game.Engine.FindObjectsOfType<PelvarLevelLoader>(includeInactive: true));
        Assert.Equal(handlers, PelvarObserver.OnGameCreate.Count);
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

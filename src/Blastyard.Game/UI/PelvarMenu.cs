using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI;

/// <summary>
/// Turns the game events into screens: each event clears the stack and shows the one screen of the new state.
/// After a completed level it walks a short fixed sequence of end screens; reaching the main menu entry starts
/// a new game instead of pushing a screen.
/// </summary>
public sealed class PelvarMenu : Component
{
    private static PelvarMenu? _instance;

    private int _getScreenIdIndex;

    /// <summary>The end-of-level sequence; it must end with the main menu.</summary>
    public List<UIScreen.Id> GameCompleteFlow = new() { ScreenIds.CompleteMenu, ScreenIds.MainMenu };

    public static PelvarMenu? Instance => _instance;

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake() => PelvarObserver.AddAll(GameCreate, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);

    protected override void OnDestroy() => PelvarObserver.RemoveAll(GameCreate, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);

    /// <summary>
    /// The next entry of the end-of-level sequence. At the main menu entry a new game is started and no id is
    /// given: the main menu then comes from that new game.
    /// </summary>
    public UIScreen.Id? GetNextScreenId(bool isFirst = false)
    {
        if (isFirst) _getScreenIdIndex = 0;
        var next = GameCompleteFlow[_getScreenIdIndex];
        if (next == ScreenIds.MainMenu)
        {
            if (!PelvarObserver.OnGameCreate.IsEmpty) PelvarObserver.OnGameCreate.Raise();
            return null;
        }
        _getScreenIdIndex++;
        return next;
    }

    public void GoToNextScreen()
    {
        UIManager.I!.AllScreensPop();
        UIManager.I.QueuePush(GetNextScreenId(false));
    }

    private static void Show(UIScreen.Id? id)
    {
        UIManager.I!.AllScreensPop();
        UIManager.I.QueuePush(id);
    }

    private void GameCreate() { }
    private void GameReady() => Show(ScreenIds.MainMenu);
    private void GameStart() => Show(ScreenIds.Game);
    private void GameFail() => Show(ScreenIds.FailMenu);
    private void GameComplete()
    {
        // Pop first: reaching the end of the sequence starts a new game, which must find the stack empty.
        UIManager.I!.AllScreensPop();
        UIManager.I.QueuePush(GetNextScreenId(true));
    }
    private void GameRetry() => Show(ScreenIds.MainMenu);
    private void GameContinue() => Show(ScreenIds.Game);
    private void GameNextLevel() => Show(ScreenIds.MainMenu);
}

using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>The event hub: the eight game events, one set for the whole program.</summary>
public sealed class PelvarObserver : Component
{
    private static PelvarObserver? _instance;

    public static NotificationList OnGameCreate = new();
    public static NotificationList OnGameReady = new();
    public static NotificationList OnGameStart = new();
    public static NotificationList OnGameFail = new();
    public static NotificationList OnGameComplete = new();
    public static NotificationList OnGameRetry = new();
    public static NotificationList OnGameContinue = new();
    public static NotificationList OnGameNextLevel = new();

    public static PelvarObserver? Instance => _instance;

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake()
    {
        OnGameCreate.Add(GameCreate);
        OnGameReady.Add(GameReady);
        OnGameStart.Add(GameStart);
        OnGameFail.Add(GameFail);
        OnGameComplete.Add(GameComplete);
        OnGameRetry.Add(GameRetry);
        OnGameContinue.Add(GameContinue);
        OnGameNextLevel.Add(GameNextLevel);
    }

    protected override void Start()
    {
        if (!OnGameCreate.IsEmpty) OnGameCreate.Raise();
    }

    protected override void OnDestroy()
    {
        OnGameCreate.Remove(GameCreate);
        OnGameReady.Remove(GameReady);
        OnGameStart.Remove(GameStart);
        OnGameFail.Remove(GameFail);
        OnGameComplete.Remove(GameComplete);
        OnGameRetry.Remove(GameRetry);
        OnGameContinue.Remove(GameContinue);
        OnGameNextLevel.Remove(GameNextLevel);
    }

    private void GameCreate() { }
    private void GameReady() { }
    private void GameStart() { }
    private void GameFail() { }
    private void GameComplete() { }
    private void GameRetry() { }
    private void GameContinue() { }
    private void GameNextLevel() { }
}

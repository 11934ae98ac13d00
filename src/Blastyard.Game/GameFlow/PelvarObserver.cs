/*
 * Holds the static notification lists through which the game's services signal each other. A
 * service passes its handlers to AddAll in Awake and the same ones to RemoveAll in OnDestroy; the
 * lists are static, so an entry not removed would outlive its component and still be called. This
 * component subscribes its own empty handlers the same way, and its Start raises OnGameCreate.
 */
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

    /// <summary>Adds one handler to each of the eight events, in their declaration order.</summary>
    public static void AddAll(Action create, Action ready, Action start, Action fail, Action complete, Action retry, Action resume, Action nextLevel)
    {
        // The eight parameters share one type, so two handlers passed in the wrong order still
        // compile and end up on each other's events.
        OnGameCreate.Add(create);
        OnGameReady.Add(ready);
        OnGameStart.Add(start);
        OnGameFail.Add(fail);
        OnGameComplete.Add(complete);
        OnGameRetry.Add(retry);
        OnGameContinue.Add(resume);
        OnGameNextLevel.Add(nextLevel);
    }

    /// <summary>Removes one handler from each of the eight events, in their declaration order.</summary>
    public static void RemoveAll(Action create, Action ready, Action start, Action fail, Action complete, Action retry, Action resume, Action nextLevel)
    {
        // Each call deletes at most one equal entry and does nothing when there is none. Delegates
        // are equal when target and method match, so one component's removal leaves another's
        // handlers in place.
        OnGameCreate.Remove(create);
        OnGameReady.Remove(ready);
        OnGameStart.Remove(start);
        OnGameFail.Remove(fail);
        OnGameComplete.Remove(complete);
        OnGameRetry.Remove(retry);
        OnGameContinue.Remove(resume);
        OnGameNextLevel.Remove(nextLevel);
    }

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        // Runs even when Register has refused this copy, so a duplicate subscribes too, until its
        // OnDestroy takes the entries out again.
        OnAwake();
    }

    private void OnAwake() => AddAll(GameCreate, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);

    protected override void Start()
    {
        // A list keeps no past raises, so a handler must be added before this point to be called;
        // PelvarMoney adds its own in Awake and zeroes the money collected in the level here.
        if (!OnGameCreate.IsEmpty) OnGameCreate.Raise();
    }

    protected override void OnDestroy() => RemoveAll(GameCreate, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);

    private void GameCreate() { }
    private void GameReady() { }
    private void GameStart() { }
    private void GameFail() { }
    private void GameComplete() { }
    private void GameRetry() { }
    private void GameContinue() { }
    private void GameNextLevel() { }
}

using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>The player's money: a persisted total and the money collected in the level being played.</summary>
public sealed class PelvarMoney : Component
{
    private static PelvarMoney? _instance;

    public static NotificationList<int> TotalMoneyChanged = new();
    public static NotificationList<Transform> OnNoMoney = new();
    public static NotificationList OnMoneyDecrease = new();

    /// <summary>Money added since the last new game.</summary>
    public int MoneyCollectedInTheGame;

    public static PelvarMoney? Instance => _instance;

    // Money is never below 0: a stored negative total (a hand-edited file) is read as 0 with a warning.
    public static int TotalMoney
    {
        get => StoredNumber.AtLeast("TotalMoney", 0, 0);
        set => GameEngine.Current.Prefs.SetInt("TotalMoney", value);
    }

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake()
    {
        TotalMoney = TotalMoney;
        PelvarObserver.AddAll(GameCreate, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);
    }

    protected override void OnDestroy() => PelvarObserver.RemoveAll(GameCreate, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);

    public void AddMoneyCollectedInTheGame(int _addedMoney)
    {
        // Held at int.MaxValue rather than wrapping to a negative total.
        MoneyCollectedInTheGame = (int)Math.Clamp((long)MoneyCollectedInTheGame + _addedMoney, int.MinValue, int.MaxValue);
        SetTotalMoney(StoredNumber.SaturatingAdd(TotalMoney, _addedMoney));
    }

    public void SetTotalMoney(int _totalMoney)
    {
        if (_totalMoney < TotalMoney && !OnMoneyDecrease.IsEmpty) OnMoneyDecrease.Raise();
        TotalMoney = _totalMoney;
        RefreshInvoke();
    }

    public static void RefreshInvoke()
    {
        if (!TotalMoneyChanged.IsEmpty) TotalMoneyChanged.Raise(TotalMoney);
    }

    private void GameCreate() => MoneyCollectedInTheGame = 0;
    private void GameReady() { }
    private void GameStart() { }
    private void GameFail() { }
    private void GameComplete() { }
    private void GameRetry() { }
    private void GameContinue() { }
    private void GameNextLevel() { }
}

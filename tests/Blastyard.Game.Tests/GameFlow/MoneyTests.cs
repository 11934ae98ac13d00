/*
 * Checks how PelvarMoney keeps the stored total, the amount collected in the current game and the
 * announcements in step. A reward raises both amounts, but OnGameCreate clears only the collected
 * one.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.GameFlow;

public class MoneyTests
{
    [Fact]
    public void ThreeStars_AddTheirRewards_AnnouncingTheRunningTotal()
    {
        using var game = GameTestHost.Create();
        var money = new SceneObject("money").AddComponent<PelvarMoney>();
        // The default of -1 tells a stored 0 from a missing key, so adding the component must have
        // written the total.
        Assert.Equal(0, game.Engine.Prefs.GetInt("TotalMoney", -1));
        var totals = new List<int>();
        PelvarMoney.TotalMoneyChanged.Add(totals.Add);
        foreach (var reward in new[] { 50, 100, 150 }) money.AddMoneyCollectedInTheGame(reward);
        Assert.Equal([50, 150, 300], totals);
        Assert.Equal(300, money.MoneyCollectedInTheGame);

        PelvarObserver.OnGameCreate.Raise();
        Assert.Equal(0, money.MoneyCollectedInTheGame);
        Assert.Equal(300, PelvarMoney.TotalMoney);
    }

    [Fact]
    public void SetTotalMoney_Smaller_RaisesDecreaseFirstWhileTheStoreHoldsTheOldTotal()
    {
        using var game = GameTestHost.Create();
        var money = new SceneObject("money").AddComponent<PelvarMoney>();
        money.SetTotalMoney(200);
        var log = new List<string>();
        PelvarMoney.OnMoneyDecrease.Add(() => log.Add($"decrease at {PelvarMoney.TotalMoney}"));
        PelvarMoney.TotalMoneyChanged.Add(t => log.Add($"total {t}"));

        // Setting the same total still announces it but is no decrease. The drop to 120 raises the
        // decrease before the write, which is why that handler reads 200.
        money.SetTotalMoney(200);
        money.SetTotalMoney(120);

        Assert.Equal(["total 200", "decrease at 200", "total 120"], log);
    }
}

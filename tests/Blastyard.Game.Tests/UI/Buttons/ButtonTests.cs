/*
 * Checks what pressing a menu button sets off: the haptic tick, the notification or screen change,
 * and the listeners left after the button is switched off and on. The tests tap through the
 * running menu, press the Button component, or call CurrentButtonOnClick directly. Ticks are
 * measured as a difference from a count taken just before, since earlier taps may have added their
 * own. StartWithHaptics sets the platform and the preference before startup so that ticks are
 * recorded.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio;
using Blastyard.Game.GameFlow;
using Blastyard.Game.UI.Buttons;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Buttons;

public class ButtonTests
{
    private static MenuGame StartWithHaptics() =>
        MenuGame.Start(platform: RunningPlatform.Android, beforeStartup: e => e.Prefs.SetInt("IsHapticActive", 1));

    [Fact]
    public void ButtonBehaviour_EnabledAgainAndAgain_ClicksOnceWithOneHapticAndKeepsSceneListeners()
    {
        using var game = StartWithHaptics();
        var obj = new SceneObject("Probe");
        var button = obj.AddComponent<Button>();
        var sceneCalls = 0;
        button.OnClick.AddPersistentListener(() => sceneCalls++);
        var strangerCalls = 0;
        // Added at run time before Button_Retry exists; enabling that component clears such
        // listeners, so this count stays 0, while the persistent one above survives.
        button.OnClick.AddListener(() => strangerCalls++);
        var retry = obj.AddComponent<Button_Retry>();
        var retries = 0;
        PelvarObserver.OnGameRetry.Add(() => retries++);

        for (var i = 0; i < 3; i++)
        {
            retry.Enabled = false;
            retry.Enabled = true;
        }
        var haptics = game.Engine.Haptics.Played.Count;
        Assert.True(button.Press());
        Assert.Equal((1, 1, 0), (retries, sceneCalls, strangerCalls));
        Assert.Equal(haptics + 1, game.Engine.Haptics.Played.Count);
        // Retry was enabled four times, once when added and three times in the loop, yet one
        // listener remains: enabling replaces it and doesn't add another. Persistent listeners
        // aren't part of this count.
        Assert.Equal(1, button.OnClick.ListenerCount);

        retry.Enabled = false;
        button.Press();
        // Disabling takes the retry listener away, so only the scene's own listener hears the
        // second press.
        Assert.Equal((1, 2), (retries, sceneCalls));
    }

    [Fact]
    public void EventButtons_NoSubscribers_OnlyTick()
    {
        using var game = StartWithHaptics();
        // Swaps each list for an empty one to drop the subscribers made at startup. The field is
        // found by comparing references, because the list doesn't tell which field holds it.
        foreach (var list in new[] { PelvarObserver.OnGameStart, PelvarObserver.OnGameRetry, PelvarObserver.OnGameNextLevel })
            typeof(PelvarObserver).GetFields().Single(f => ReferenceEquals(f.GetValue(null), list)).SetValue(null, new NotificationList());
        var obj = new SceneObject("Buttons");
        obj.AddComponent<Button>();
        var start = obj.AddComponent<Button_StartGame>();
        var before = game.Engine.Haptics.Played.Count;
        start.CurrentButtonOnClick();
        obj.AddComponent<Button_Retry>().CurrentButtonOnClick();
        obj.AddComponent<Button_NextLevel>().CurrentButtonOnClick();
        Assert.Equal(before + 3, game.Engine.Haptics.Played.Count);
        Assert.Equal(["MainMenu"], game.StackNames);
        // The start button only notifies; without a subscriber the game doesn't start and the main
        // menu stays.
        Assert.False(GameManager.GameHasStarted);
    }

    [Fact]
    public void SettingsButton_SettingsAlreadyOpen_OnlyWarnsAndTicks()
    {
        using var game = StartWithHaptics();
        game.Tap("Button_Settings");
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
        // The stack is listed from the top, so index 1 is the main menu beneath the settings. Its
        // button is called directly to ask for a screen that is already open.
        var settingsButton = game.Manager.Stack[1].GetComponentInChildren<Button_Settings>()!;
        var before = game.Engine.Haptics.Played.Count;
        // Cleared so that the warning found below can come only from this call.
        game.Engine.Log.Clear();
        settingsButton.CurrentButtonOnClick();
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
        Assert.True(game.Engine.Log.Contains(LogLevel.Warning, "Screen Settings already exists in the stack. Ignoring push request."));
        Assert.Equal(before + 1, game.Engine.Haptics.Played.Count);
    }

    [Fact]
    public void BackButton_ClosesTheTopScreenWithoutTick_AndDoesNothingOnAnEmptyStack()
    {
        using var game = StartWithHaptics();
        game.Tap("Button_Settings");
        var before = game.Engine.Haptics.Played.Count;
        game.Tap("Button_BackScreen");
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.Equal(before, game.Engine.Haptics.Played.Count);

        game.Tap("Button_Settings");
        // Fetched while the settings are still open, because the button can't be looked up on
        // screen once the stack is empty.
        var back = game.Find("Button_BackScreen").Object.GetComponent<Button>()!;
        game.Manager.AllScreensPop();
        back.Press();
        Assert.Empty(game.StackNames);
        game.AssertNoErrors();
    }

    [Fact]
    public void DebugAddMoney_RaisesTotalAndGameMoneyWithoutPulse()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        var money = game.Find("Container_MoneyInfo").Object;
        var decreases = 0;
        PelvarMoney.OnMoneyDecrease.Add(() => decreases++);
        game.Tap("Button_DebugAddMoney");
        game.Tap("Button_DebugAddMoney");
        // Each tap adds 100 to the saved total and to the money of the current game, which both
        // start from 0 here.
        Assert.Equal(200, game.Engine.Prefs.GetInt("TotalMoney", 0));
        Assert.Equal(200, PelvarMoney.Instance!.MoneyCollectedInTheGame);
        Assert.Equal("200", game.TextOf("MoneyText"));
        Assert.Equal(0, decreases);
        // A pulse would show as a running tween on the money container.
        Assert.False(game.Engine.Tweens.IsTweening(money.Transform));
    }
}

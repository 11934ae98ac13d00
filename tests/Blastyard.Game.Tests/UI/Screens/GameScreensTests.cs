/*
 * Checks which controls the game's screens show for a given configuration, and how the visible
 * ones are laid out. A test starts its own game through MenuGame.Start, usually with a callback
 * that sets configuration switches before the screens are looked at. It then reaches a screen by
 * tapping a button or by emptying the manager's stack and pushing the screen itself. Results are
 * read back by control name, as shown or not shown, or as rectangles whose Y grows downward. The
 * names are therefore part of the contract: renaming a control breaks the lookup here.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.UI.Framework;
using Blastyard.Game.UI.Screens;

namespace Blastyard.Game.Tests.UI.Screens;

public class GameScreensTests
{
    /// <summary>
    /// Pairs a tutorial type with the object name of the start control it should bring up. The
    /// strings are compared with Name on the screen's own fields, so they must match those objects
    /// exactly.
    /// </summary>
    public static TheoryData<Tutorial_Type, string> StartControls => new()
    {
        { Tutorial_Type.None, "Container_StartGame" },
        { Tutorial_Type.DragToPlay, "Container_TutorialDragToPlay" },
        { Tutorial_Type.SwipeToPlay, "Container_TutorialSwipeToPlay" },
        { Tutorial_Type.TapAnywhere, "Container_TapAnywhere" },
    };

    [Theory]
    [MemberData(nameof(StartControls))]
    public void MainMenu_TutorialType_ShowsExactlyItsStartControl(Tutorial_Type type, string shown)
    {
        using var game = MenuGame.Start(c => c.TutorialType = type);
        var screen = game.Manager.GetScreen<MainMenuScreen>(ScreenIds.MainMenu)!;
        var all = new[] { screen.Container_StartGame!, screen.Container_TutorialDragToPlay!, screen.Container_TutorialSwipeToPlay!, screen.Container_TapAnywhere! };
        // Comparing the whole list of active names with a single entry fails both when no start
        // control is active and when a second one is left on beside the right one.
        Assert.Equal([shown], all.Where(o => o.ActiveSelf).Select(o => o.Name));
        Assert.True(game.IsShown(shown));
    }

    [Theory]
    [InlineData(false, true, false)] // the shipped build: money shown, no free money
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // nothing to add money to
    public void GameScreen_AddMoney_OnlyInADebugBuildWithTheMoneyPanel(bool debug, bool money, bool addMoneyShown)
    {
        // The two switches are set independently because the add-money button needs both: with
        // debug on and money off, the debug container still shows but the button in question does
        // not.
        using var game = MenuGame.Start(c => { c.IsDebug = debug; c.IsSystemActive_MoneyInfo = money; });
        game.Tap("Button_StartGame");
        Assert.Equal(debug, game.IsShown("Container_Debug"));
        Assert.Equal(debug, game.IsShown("Button_DebugGameComplete"));
        Assert.Equal(addMoneyShown, game.IsShown("Button_DebugAddMoney"));
        Assert.Equal(money, game.IsShown("Container_MoneyInfo"));
    }

    [Fact]
    public void AllScreens_SettingsAndMoneySwitchedOff_ShowNeitherAndFinishTransitionsAtOnce()
    {
        using var game = MenuGame.Start(c => { c.IsSystemActive_Settings = false; c.IsSystemActive_MoneyInfo = false; });
        foreach (var id in new[] { ScreenIds.MainMenu, ScreenIds.Game, ScreenIds.CompleteMenu, ScreenIds.FailMenu })
        {
            // The stack is emptied first so that the pushed screen stands alone on it. No frame is
            // stepped between the push and the Ready check, so a transition that needed even one
            // frame would fail here.
            game.Manager.AllScreensPop();
            Assert.Empty(game.StackNames);
            game.Manager.QueuePush(id);
            Assert.Equal(UIManager.State.Ready, game.Manager.CurrentState);
            Assert.Equal([id.ToString()], game.StackNames);
            Assert.False(game.IsShown("Button_Settings"), $"settings button on {id}");
            Assert.False(game.IsShown("Container_MoneyInfo"), $"money on {id}");
        }
        Assert.False(game.IsShown("Button_DebugAddMoney"));
        game.AssertNoErrors();
    }

    [Fact]
    public void SettingsScreen_FeatureSwitches_ShowTheirControls()
    {
        using var game = MenuGame.Start(c =>
        {
            c.IsSystemActive_GDPR = true;
            c.IsSystemActive_Sound = true;
            c.IsSystemActive_Music = false;
            c.IsSystemActive_Vibration = true;
        });
        game.Tap("Button_Settings");
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
        Assert.Equal([true, true, false, true],
            new[] { "Button_GDPR", "Toggle_SoundFX", "Toggle_Music", "Toggle_Vibration" }.Select(game.IsShown));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SettingsScreen_SwitchedOffRows_CloseUpWithoutAnEmptyBand(bool privacy, bool music)
    {
        using var game = MenuGame.Start(c => { c.IsSystemActive_GDPR = privacy; c.IsSystemActive_Music = music; });
        game.Tap("Button_Settings");
        var panel = game.Find("Panel").Rect;
        // Filtering by IsShown before Find leaves switched-off rows out of the measurements, so
        // the lowest edge below belongs to a row the player really sees.
        var shown = new[] { "Toggle_SoundFX", "Toggle_Music", "Toggle_Vibration", "Button_GDPR" }.Where(game.IsShown).Select(n => game.Find(n).Rect).ToList();

        // From the last control to the panel's edge is the panel's margin, not a row's worth of nothing.
        var band = panel.YMax - shown.Max(r => r.YMax);
        Assert.InRange(band, 20f, 60f);
        // Rows follow each other evenly, with no hole where a switch is off.
        var gaps = shown.OrderBy(r => r.Y).Zip(shown.OrderBy(r => r.Y).Skip(1), (a, b) => b.Y - a.YMax).ToList();
        // A gap is the next row's top minus this row's bottom: a row ending at 300 followed by one
        // starting at 320 gives 20. A negative gap means overlapping rows and fails, as does a
        // hole above 50.
        Assert.All(gaps, g => Assert.InRange(g, 0f, 50f));
        // A switched-off setting takes its name with it.
        Assert.Equal(music, game.IsShown("Toggle_Music"));
        // The caption is searched for by its text, apart from the toggle, so a label left behind
        // after its switch is hidden would be caught.
        Assert.Equal(music, UiQuery.Elements(game.Engine).Any(e => e.Text == "Music"));
    }

    [Fact]
    public void CompleteScreen_GlowSitsBehindTheMiddleStar()
    {
        using var game = MenuGame.Start();
        if (!DemolitionManager.Instance.Alive()) new SceneObject("Demolition").AddComponent<DemolitionManager>();
        game.Host.Step();
        // The middle star has to be earned before the screen is pushed, since the glow is present
        // only with it; the third stays unearned to show that it is not needed.
        DemolitionManager.Instance!.IsStarEarned = [true, true, false];
        game.Manager.AllScreensPop();
        game.Manager.QueuePush(ScreenIds.CompleteMenu);
        game.Host.Step();
        var glow = game.Find("Glow").Rect;
        var star = game.Find("Star_1").Rect;
        // The glow's centre must fall in the middle 30% of the star's height: for a star at Y 100
        // with height 80, between 128 and 152. Sideways the allowance is just 2 units.
        Assert.InRange(glow.Center.Y, star.Y + star.Height * 0.35f, star.Y + star.Height * 0.65f);
        Assert.InRange(glow.Center.X, star.Center.X - 2, star.Center.X + 2);
    }
}

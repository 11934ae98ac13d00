/*
 * Drives the pause panel from a running level and follows two things: the stack of screen names,
 * topmost first, and the engine's time scale, which is 0 under the panel and 1 once play goes on.
 * Most tests begin with InALevel, open the panel by key, gear or pad, and then leave it through
 * one of its buttons. Tests that reload the level keep hold of the old building object, so they
 * can tell the fresh level from the one they left.
 */
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI.Screens;

/// <summary>The way out of a level: Esc or the gear holds it still under the pause panel, whose buttons lead on.</summary>
public class PausePanelTests
{
    /// <summary>
    /// Starts a game and enters its level, checking that the game screen is alone on the stack. The
    /// caller owns the returned game and disposes of it with using.
    /// </summary>
    private static MenuGame InALevel()
    {
        var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        Assert.Equal(["Game"], game.StackNames);
        return game;
    }

    [Fact]
    public void EscapeOrTheGear_HoldTheLevelStill_AndResumeGoesOnWhereItStood()
    {
        using var game = InALevel();
        var bombs = BombManager.Instance!;
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Pause", "Game"], game.StackNames);
        // Read after the panel is up, so two seconds of stepped frames must add nothing to game
        // time. The same reading is the base for checking that time moves on after Resume.
        var before = game.Engine.Time.Time;
        game.Host.StepSeconds(2f);
        Assert.Equal(before, game.Engine.Time.Time, 3);
        // The level's keys wait too: no bomb type picked, no bomb taken back under the panel.
        var type = bombs.CurrentBombType;
        game.Host.PressKey(Key.Digit2);
        Assert.Equal(type, bombs.CurrentBombType);

        game.Tap("Button_Resume");
        Assert.Equal(["Game"], game.StackNames);
        game.Host.StepSeconds(1f);
        // One second is stepped but 0.9 is enough, which leaves room for a few frames that do not
        // count in full.
        Assert.True(game.Engine.Time.Time > before + 0.9f);

        // In a level this button name belongs to the gear and opens the pause panel; with the
        // panel already up, the same name leads to the settings.
        game.Tap("Button_Settings");
        Assert.Equal(["Pause", "Game"], game.StackNames);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Game"], game.StackNames);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        game.AssertNoErrors();
    }

    [Fact]
    public void Settings_AreReachedFromThePanel_AndCloseBackToIt()
    {
        using var game = InALevel();
        game.Host.PressKey(Key.Escape);
        game.Tap("Button_Settings");
        Assert.Equal(["Settings", "Pause", "Game"], game.StackNames);
        // Opening the settings over the panel must not set time going: the level beneath is still
        // paused.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Pause", "Game"], game.StackNames);
    }

    [Fact]
    public void Settings_SwitchedOff_ThePanelStillOpensWithoutThem()
    {
        using var game = MenuGame.Start(c => c.IsSystemActive_Settings = false);
        game.Tap("Button_StartGame");
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Pause", "Game"], game.StackNames);
        Assert.False(game.IsShown("Button_Settings"));
    }

    [Fact]
    public void Restart_StartsTheLevelAfreshAndPlaysIt()
    {
        using var game = InALevel();
        // Kept from before the restart, because the level number and scene index stay the same and
        // could not show that anything was reloaded.
        var building = game.Engine.Find("Building")!;
        game.Host.PressKey(Key.Escape);
        game.Tap("Button_Restart");
        // All three conditions are needed: the old building is gone, the pause panel has left the
        // stack, and the level is in play without another tap on the start button.
        game.Host.StepUntil(() => !building.IsAlive && game.StackNames.SequenceEqual(["Game"]) && GameManager.IsLevelInPlay, what: "the level afresh, in play");
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void MainMenu_LeavesTheLevelForItsMainMenu_AndTimeRunsAgain()
    {
        using var game = InALevel();
        var building = game.Engine.Find("Building")!;
        game.Host.PressKey(Key.Escape);
        game.Tap("Button_MainMenu");
        // Waiting for the old building to die and for another to be found avoids checking in the
        // middle of the reload, when there may be none.
        game.Host.StepUntil(() => !building.IsAlive && game.Engine.Find("Building") != null, what: "the level set up afresh");
        Assert.Equal(["MainMenu"], game.StackNames);
        Assert.False(GameManager.GameHasStarted);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // Leaving must not advance the player's progress; the default of 1 makes an entry that was
        // never written count as level 1.
        Assert.Equal(1, game.Engine.Prefs.GetInt("LevelNumber", 1));
    }

    [Fact]
    public void LevelMap_OpensOverThePanel_AndClosesBackToIt()
    {
        using var game = InALevel();
        game.Host.PressKey(Key.Escape);
        game.Tap("Button_LevelMap");
        Assert.Equal(["LevelMap", "Pause", "Game"], game.StackNames);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Pause", "Game"], game.StackNames);
    }

    [Fact]
    public void FailScreen_HasTheLevelMap()
    {
        using var game = InALevel();
        // Ends the level as failed straight away, without playing it out. The result screen
        // replaces the game screen, so the map then lies over FailMenu alone.
        game.Tap("Button_DebugGameFail");
        game.Tap("Button_LevelMap");
        Assert.Equal(["LevelMap", "FailMenu"], game.StackNames);
    }

    [Fact]
    public void PadStart_OpensThePanelInALevel_AndClosesItAgain()
    {
        using var game = InALevel();
        var pad = game.Engine.Input.Pad;
        pad.SetConnected(true);
        pad.Press(GamepadButton.Start);
        // A frame runs while the button is down so that the press is noticed, and another after
        // the release so that the second Start counts as a new press.
        game.Host.Step();
        pad.Release(GamepadButton.Start);
        game.Host.Step();
        Assert.Equal(["Pause", "Game"], game.StackNames);
        pad.Press(GamepadButton.Start);
        game.Host.Step();
        pad.Release(GamepadButton.Start);
        game.Host.Step();
        Assert.Equal(["Game"], game.StackNames);
    }

    [Fact]
    public void Escape_OnTheMainMenu_StillOpensTheSettings_NotThePanel()
    {
        using var game = MenuGame.Start();
        // The same key as in a level, but with no level started it leads to the settings.
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
    }
}

/*
 * Plays the settings screen through taps and drags, and checks that three things agree: the slider
 * shown, the integer stored in preferences and the engine's sound or haptics state. OpenSettings
 * starts a game and brings the screen to the top of the stack, after which Shown and Stored read
 * the two sides of a switch. The last test calls the SliderToogle handlers directly, to fix the
 * order of pointer events that screen input would produce.
 */
using System.Numerics;
using Blastyard.Engine.UI;
using Blastyard.Game.Tests.UI;

namespace Blastyard.Game.Tests.Audio.Settings;

public class SliderToogleTests
{
    /// <summary>
    /// The before callback is handed on as beforeStartup, so a test can store a preference ahead of
    /// the first read. The stack check makes a failed opening show up here and not as a missing
    /// toggle later.
    /// </summary>
    private static MenuGame OpenSettings(Action<Blastyard.Engine.Core.GameEngine>? before = null)
    {
        var game = MenuGame.Start(c => c.IsSystemActive_Music = true, beforeStartup: before);
        game.Tap("Button_Settings");
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
        return game;
    }

    private static float Shown(MenuGame game, string toggle) => game.Find(toggle).Object.GetComponent<Slider>()!.Value;

    /// <summary>
    /// Callers pass -1 as the absent value, which no switch stores, so a key that was never written
    /// fails the comparison.
    /// </summary>
    private static int Stored(MenuGame game, string key, int absent) => game.Engine.Prefs.GetInt(key, absent);

    [Fact]
    public void Switches_NoStoredSettings_SoundAndMusicOnVibrationOff()
    {
        using var game = OpenSettings();
        Assert.Equal([1f, 1f, 0f], new[] { "Toggle_SoundFX", "Toggle_Music", "Toggle_Vibration" }.Select(t => Shown(game, t)));
    }

    [Theory]
    [InlineData("Toggle_Vibration", "IsHapticActive", 0)]
    [InlineData("Toggle_Music", "IsMusicActive", 1)]
    [InlineData("Toggle_SoundFX", "IsSoundFxActive", 1)]
    public void Tap_FlipsTheSwitchAndStoresIt(string toggle, string key, int initially)
    {
        using var game = OpenSettings();
        game.Tap(toggle);
        // With 0 and 1 as the only states, 1 - initially is the other one: vibration goes 0, 1, 0
        // and music goes 1, 0, 1.
        Assert.Equal(1 - initially, Stored(game, key, -1));
        Assert.Equal(1 - initially, Shown(game, toggle));
        game.Tap(toggle);
        Assert.Equal(initially, Stored(game, key, -1));
        Assert.Equal(initially, Shown(game, toggle));
    }

    [Theory]
    [InlineData(0, 120, 1)]
    [InlineData(1, 120, 1)]
    [InlineData(1, -120, 0)]
    [InlineData(0, -120, 0)]
    public void Drag_Sideways_SetsTheSwitchByDirection(int storedBefore, float dx, int after)
    {
        using var game = OpenSettings(e => e.Prefs.SetInt("IsHapticActive", storedBefore));
        var at = game.Find("Toggle_Vibration").Center;
        game.Drag(at, at + new Vector2(dx, 0));
        // Direction sets the value and does not flip it: a drag to the right from a stored 1 stays
        // at 1.
        Assert.Equal(after, Stored(game, "IsHapticActive", -1));
        Assert.Equal(after, Shown(game, "Toggle_Vibration"));
        Assert.Equal(after == 1, game.Engine.Haptics.HapticsEnabled);
    }

    [Fact]
    public void Drag_BackToWhereItBegan_SwitchesOffAndDoesNotAlsoTap()
    {
        using var game = OpenSettings();
        var at = game.Find("Toggle_Music").Center;
        // Out and back: a drag (not a tap) that ends where it began, so it counts as "not right": off, not a flip back on.
        var input = game.Engine.Input;
        input.MovePointer(at);
        input.PressPointer();
        game.Host.Step();
        // The pointer moves 60 straight up or down, so its sideways position is the same
        // throughout.
        input.MovePointer(at + new Vector2(0, 60));
        game.Host.Step();
        input.MovePointer(at);
        game.Host.Step();
        input.ReleasePointer();
        game.Host.Step();
        // Music starts at 1. The drag's end stores 0, and a tap counted on top of it would have
        // brought back 1.
        Assert.Equal(0, Stored(game, "IsMusicActive", -1));
        Assert.Equal(0f, Shown(game, "Toggle_Music"));
    }

    [Fact]
    public void SoundSwitch_OffAndOn_SetsTheMasterVolumeAtOnce()
    {
        using var game = OpenSettings();
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
        game.Tap("Toggle_SoundFX");
        Assert.Equal(0f, game.Engine.Audio.MasterVolume);
        game.Tap("Toggle_SoundFX");
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Switches_ReopenedAfterChanges_ShowTheStoredSettings()
    {
        using var game = OpenSettings();
        game.Tap("Toggle_SoundFX");
        game.Tap("Toggle_Vibration");
        game.Tap("Button_BackScreen");
        game.Tap("Button_Settings");
        // Sound went from 1 to 0 and vibration from 0 to 1, while music was left alone. The values
        // must come from the store, as the screen was closed in between.
        Assert.Equal([0f, 1f, 1f], new[] { "Toggle_SoundFX", "Toggle_Music", "Toggle_Vibration" }.Select(t => Shown(game, t)));
    }

    [Fact]
    public void Handlers_ClickAfterABegunDrag_IsNotATap()
    {
        using var game = OpenSettings();
        var toggle = game.Find("Toggle_Music").Object.GetComponent<Blastyard.Game.Audio.Settings.SliderToogle>()!;
        // One event object serves for the whole gesture, so the drag ends where it began and
        // counts as off.
        var at = new PointerEventData();
        toggle.OnPointerDown(at);
        toggle.OnBeginDrag(at);
        toggle.OnPointerClick(at);
        // The click between begin and end of the drag is ignored; only OnEndDrag changes the
        // value.
        Assert.Equal(1, Stored(game, "IsMusicActive", -1));
        toggle.OnEndDrag(at);
        Assert.Equal(0, Stored(game, "IsMusicActive", -1));
        // A new press forgets the finished drag, so this click is a tap again and flips 0 back to
        // 1.
        toggle.OnPointerDown(at);
        toggle.OnPointerClick(at);
        Assert.Equal(1, Stored(game, "IsMusicActive", -1));
    }
}

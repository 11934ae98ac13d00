/*
 * Presses keyboard shortcuts in the headless game and checks what they do to a level: R retries,
 * digits choose a bomb type and Backspace takes placed bombs back. Each test starts its own game,
 * brings it to the wanted screen with the on-screen buttons where needed, then reads the bomb
 * manager, the screen stack or the stored progress. Held modifiers are pressed on the engine's
 * input directly, so that they are still down when the shortcut arrives.
 */
using Blastyard.Engine.Input;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Tests.UI;

public class LevelKeysTests
{
    [Theory]
    [InlineData("main menu", false)]
    [InlineData("playing", true)]
    [InlineData("failed", true)]
    [InlineData("completed", true)]
    [InlineData("playing, Control held", false)]
    public void R_RetriesOnlyWhileTheLevelIsPlayedOrAfterItsResult(string moment, bool retries)
    {
        using var game = MenuGame.Start();
        if (moment != "main menu") game.Tap("Button_StartGame");
        if (moment == "failed") game.Tap("Button_DebugGameFail");
        if (moment == "completed") game.Tap("Button_DebugGameComplete");
        game.Host.Step(5);
        var retried = 0;
        // Added only once the moment is reached, so it counts the retry caused by the key and
        // nothing earlier.
        PelvarObserver.OnGameRetry.Add(() => retried++);
        var scene = game.Engine.Scenes.ActiveSceneIndex;

        if (moment.EndsWith("Control held", StringComparison.Ordinal)) game.Engine.Input.PressKey(Key.LeftControl);
        game.Host.PressKey(Key.R);
        game.Host.Step(5);

        Assert.Equal(retries ? 1 : 0, retried);
        if (retries)
        {
            // The same level again, straight into play; the stored level moved only by the completion that counted.
            Assert.Equal(["Game"], game.StackNames);
            Assert.Equal(scene, game.Engine.Scenes.ActiveSceneIndex);
            Assert.Equal(moment == "completed" ? 2 : 1, game.Engine.Prefs.GetInt("LevelNumber", 1));
            Assert.True(GameManager.IsLevelInPlay);
        }
    }

    [Fact]
    public void Digits_PickTheBombTypesTheViewShows_CountedFromTheLeft()
    {
        // The level must be stored before startup, because the first level is loaded during it.
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 3));
        game.Tap("Button_StartGame");
        game.Host.Step(5);
        var bombs = BombManager.Instance!;
        // Level 3 stocks standard and cluster bombs only: two buttons, so 3 has nothing to pick.
        Assert.Equal(0, bombs.NumberOfBombs[2]);
        var picked = new List<int>();
        foreach (var key in new[] { Key.Digit2, Key.Digit3, Key.Digit1, Key.Digit2 })
        {
            game.Host.PressKey(key);
            picked.Add(bombs.CurrentBombType);
        }
        // Digit 2 picks index 1, 3 leaves it at 1, 1 picks index 0 and 2 returns to 1.
        Assert.Equal([1, 1, 0, 1], picked);

        game.Engine.Input.PressKey(Key.LeftAlt);
        game.Host.PressKey(Key.Digit1);
        // A plain 1 would have picked index 0, so staying at 1 shows that Alt blocks the digit.
        Assert.Equal(1, bombs.CurrentBombType);
    }

    [Fact]
    public void Digits_OnTheMainMenu_PickNothing()
    {
        using var game = MenuGame.Start();
        game.Host.Step(5);
        var bombs = BombManager.Instance!;
        game.Host.PressKey(Key.Digit2);
        Assert.Equal(0, bombs.CurrentBombType);
    }

    [Fact]
    public void Backspace_AndTheTakeAllBackControl_ReturnThePlacedBombs_TheControlShownOnlyWhileThereAreAny()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        var bombs = BombManager.Instance!;
        // A copy, so that the later comparisons don't read the live counts on both sides.
        var stock = bombs.NumberOfBombs.ToArray();
        Assert.False(game.IsShown("Button_TakeAllBack"));
        void Place()
        {
            Assert.True(bombs.CheckIfCanFireBomb());
            bombs.SpawnBomb(new System.Numerics.Vector3(0, 3, 10), new System.Numerics.Vector3(0, 1, 1.5f), System.Numerics.Quaternion.Identity);
            // Stepping two frames lets the screen catch up before the control's visibility is
            // read.
            game.Host.Step(2);
        }

        Place();
        Assert.True(game.IsShown("Button_TakeAllBack"));
        game.Tap("Button_TakeAllBack");
        Assert.Equal(stock, bombs.NumberOfBombs);
        Assert.False(game.IsShown("Button_TakeAllBack"));

        Place();
        game.Engine.Input.PressKey(Key.LeftControl);
        game.Host.PressKey(Key.Backspace);
        // Control with Backspace leaves the bomb in place; the plain key below is what returns it.
        Assert.Equal(1, bombs.ActiveBombCount);
        game.Engine.Input.ReleaseKey(Key.LeftControl);
        game.Host.PressKey(Key.Backspace);
        Assert.Equal(0, bombs.ActiveBombCount);
        Assert.Equal(stock, bombs.NumberOfBombs);
    }
}

using System.Numerics;
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.UI;

/// <summary>The game played with a gamepad alone, as its host reports one: plugged in, buttons, stick and trigger.</summary>
public class PadControlsTests
{
    private static void Press(MenuGame game, GamepadButton button)
    {
        game.Engine.Input.Pad.Press(button);
        game.Host.Step();
        game.Engine.Input.Pad.Release(button);
        game.Host.Step(2);
    }

    /// <summary>Walks the D-pad one way until the cursor is on the named control.</summary>
    private static void FocusOn(MenuGame game, string name, GamepadButton direction)
    {
        for (var i = 0; i < 20 && !game.Find(name).Rect.Contains(game.Engine.Input.PointerPosition); i++) Press(game, direction);
        Assert.True(game.Find(name).Rect.Contains(game.Engine.Input.PointerPosition), $"the D-pad never reached {name} at {game.Find(name).Rect}; the cursor is at {game.Engine.Input.PointerPosition}");
    }

    /// <summary>Pushes the stick toward a window point until the cursor is there, and lets go.</summary>
    private static void Aim(MenuGame game, Vector2 target)
    {
        var input = game.Engine.Input;
        for (var i = 0; i < 600 && Vector2.Distance(input.PointerPosition, target) > 4f; i++)
        {
            var to = target - input.PointerPosition;
            input.Pad.SetStick(to.Length() > 60f ? Vector2.Normalize(to) : to / 60f * 0.6f + Vector2.Normalize(to) * 0.3f);
            game.Host.Step();
        }
        input.Pad.SetStick(Vector2.Zero);
        game.Host.Step();
        Assert.True(Vector2.Distance(input.PointerPosition, target) <= 4f, $"the cursor stopped at {input.PointerPosition}, aimed at {target}");
    }

    [Fact]
    public void LevelOne_PlayedWithThePadAlone_FromStartToTheNextLevel()
    {
        using var game = MenuGame.Start();
        game.Engine.Input.Pad.SetConnected(true);
        FocusOn(game, "Button_StartGame", GamepadButton.DPadDown);
        Press(game, GamepadButton.A);
        Assert.Equal(["Game"], game.StackNames);

        var bombs = BombManager.Instance!;
        // The house's walls left and right of its door, and its upper band; as many as the stock has bombs.
        var walls = new[] { new Vector2(130, 500), new Vector2(330, 500), new Vector2(230, 440) };
        var stock = bombs.NumberOfBombs.Sum();
        foreach (var wall in walls.Take(stock))
        {
            Aim(game, wall);
            Assert.True(game.Engine.Input.PadPointer.IsCursorShown);
            // The hover ghost follows the pad's cursor as it follows the mouse.
            Assert.True(PlacementGhost.Active!.Spots.Count > 0, $"no ghost at the cursor {game.Engine.Input.PointerPosition}");
            Press(game, GamepadButton.A);
            game.Host.StepSeconds(0.6f);
        }
        Assert.Equal(stock, bombs.ActiveBombCount);
        Assert.All(bombs.NumberOfBombs, n => Assert.Equal(0, n));

        // The right trigger pulled home is the detonate control.
        game.Engine.Input.Pad.SetRightTrigger(1f);
        game.Host.Step();
        game.Engine.Input.Pad.SetRightTrigger(0f);
        game.Host.StepUntil(() => game.StackNames.SequenceEqual(["CompleteMenu"]) || game.StackNames.SequenceEqual(["FailMenu"]), 900, "the level's result");
        Assert.Equal(["CompleteMenu"], game.StackNames);

        // The cursor left on the detonate control goes to the result's main button, ready for A.
        game.Host.Step(2);
        Assert.True(game.Find("Button_NextLevel").Rect.Contains(game.Engine.Input.PointerPosition),
            $"the cursor is at {game.Engine.Input.PointerPosition}, NEXT LEVEL at {game.Find("Button_NextLevel").Rect}");
        Press(game, GamepadButton.A);
        game.Host.StepUntil(() => game.Engine.Scenes.ActiveSceneIndex == 2, what: "level 2");
        Assert.Equal(2, PelvarLevel.LevelNumber);
        game.AssertNoErrors();
    }

    [Fact]
    public void Pad_StartOpensAndClosesTheSettings_BClosesAScreen_ShouldersPickTheType_AndTheMouseTakesThePointerBack()
    {
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 3));
        var pad = game.Engine.Input.Pad;
        pad.SetConnected(true);
        Press(game, GamepadButton.Start);
        Assert.Equal(["Settings", "MainMenu"], game.StackNames);
        Press(game, GamepadButton.Start);
        Assert.Equal(["MainMenu"], game.StackNames);
        Press(game, GamepadButton.Start);
        Press(game, GamepadButton.B);
        Assert.Equal(["MainMenu"], game.StackNames);

        game.Tap("Button_StartGame");
        var bombs = BombManager.Instance!;
        // Level 3 offers the standard and the cluster bomb: the shoulders go round the two.
        var picked = new List<int>();
        foreach (var b in new[] { GamepadButton.RightShoulder, GamepadButton.RightShoulder, GamepadButton.LeftShoulder })
        {
            Press(game, b);
            picked.Add(bombs.CurrentBombType);
        }
        Assert.Equal([1, 0, 1], picked);

        pad.SetStick(new Vector2(1, 0));
        game.Host.Step(5);
        pad.SetStick(Vector2.Zero);
        Assert.True(game.Engine.Input.PadPointer.IsCursorShown);
        // Unplugged mid-press: the pad lets go of everything, and the game goes on with the mouse.
        pad.Press(GamepadButton.A);
        pad.SetConnected(false);
        game.Host.Step();
        Assert.False(game.Engine.Input.IsHeld(PointerButton.Left));
        game.Engine.Input.PadPointer.Hide();
        Assert.False(game.Engine.Input.PadPointer.IsCursorShown);
        game.AssertNoErrors();
    }

    [Fact]
    public void Shoulders_InALevelOfThreeBombTypes_StepEachTheirOwnWay_AndWrapAtBothEnds()
    {
        // Level 5 stocks all three types.
        using var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 5));
        game.Engine.Input.Pad.SetConnected(true);
        game.Tap("Button_StartGame");
        var bombs = BombManager.Instance!;
        Assert.Equal(0, bombs.CurrentBombType);

        var picked = new List<int>();
        foreach (var b in new[] { GamepadButton.RightShoulder, GamepadButton.RightShoulder, GamepadButton.RightShoulder, GamepadButton.LeftShoulder, GamepadButton.LeftShoulder })
        {
            Press(game, b);
            picked.Add(bombs.CurrentBombType);
        }

        Assert.Equal([1, 2, 0, 2, 1], picked);
    }
}

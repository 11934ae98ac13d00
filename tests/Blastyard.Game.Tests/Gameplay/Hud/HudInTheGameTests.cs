/*
 * Tests the gameplay view together with the game's real screens, input and camera, where the
 * pointer, the keys and the other controls can interfere with it. StartedWithABomb and
 * PointAtTheBomb set up the common situation of a landed bomb with the pointer over it. The rest
 * checks the Enter key, the recall hint's placement, clicks blocked by open panels, and the layout
 * in several window shapes. Positions are projected from the world to the screen, so the tests do
 * not depend on fixed pixels.
 */
using System.Numerics;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Tests.UI;
using MainCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Gameplay.Hud;

/// <summary>The gameplay view in the real game: level 3, the first with two bomb types, with its screens and keys.</summary>
public class HudInTheGameTests
{
    /// <summary>Starts level 3 and throws one bomb onto the middle of the building; it has landed when this returns.</summary>
    private static MenuGame StartedWithABomb()
    {
        var game = MenuGame.Start(beforeStartup: e => e.Prefs.SetInt("LevelNumber", 3));
        game.Tap("Button_StartGame");
        var rig = game.Engine.Find("Camera Rig")!.Transform.Position;
        var at = MainCamera.Main!.WorldToScreenPoint(rig);
        game.Host.Tap(new Vector2(at.X, at.Y));
        game.Host.StepSeconds(1.5f);
        // Stops here if the throw missed, so that later failures are not mistaken for faults in
        // keys or hints.
        Assert.Equal(1, BombManager.Instance!.ActiveBombCount);
        return game;
    }

    /// <summary>The pointer over the placed bomb, two frames on: where the recall hint shows.</summary>
    private static Vector2 PointAtTheBomb(MenuGame game)
    {
        var p = MainCamera.Main!.WorldToScreenPoint(BombManager.Instance!.ActiveBombs[0].Transform.Position);
        var over = new Vector2(p.X, p.Y);
        // Moves the pointer without pressing, since a click on the bomb would take it back.
        game.Engine.Input.MovePointer(over);
        game.Host.Step(2);
        return over;
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightControl)]
    [InlineData(Key.LeftSuper)]
    public void Enter_OverThePlayedLevel_PressesDetonate_ButNotAsAChord_AndSpaceDoesNot(Key modifier)
    {
        using var game = StartedWithABomb();
        var input = game.Engine.Input;

        // This press holds the modifier down until ReleaseKey, so the Enter between them arrives
        // as a chord. Space follows with no modifier held.
        input.PressKey(modifier);
        game.Host.Step();
        game.Host.PressKey(Key.Enter);
        input.ReleaseKey(modifier);
        game.Host.PressKey(Key.Space);
        // Long enough for a wrongly accepted press to have set the bomb off, so the count of 1
        // covers both the chord and Space.
        game.Host.StepSeconds(1.5f);
        Assert.Equal(1, BombManager.Instance!.ActiveBombCount);

        // The same key without a modifier does detonate, which shows that the refusal above was
        // due to the chord.
        game.Host.PressKey(Key.Enter);
        game.Host.StepSeconds(2f);
        Assert.Equal(0, BombManager.Instance!.ActiveBombCount);
        Assert.Equal(["Game"], game.StackNames);
    }

    [Fact]
    public void RecallHint_OverAPlacedBomb_IsAHudTextNextToThePointer_AndGoesWhenThePointerLeaves()
    {
        using var game = StartedWithABomb();
        var over = PointAtTheBomb(game);
        var hint = game.Find("RecallHint");
        Assert.Equal("Click to take it back", UiQuery.Elements(game.Engine).Single(e => e.Path.EndsWith("RecallHint/Label")).Text);
        // Beside the pointer, below and to its right, and inside the window.
        Assert.InRange(hint.Rect.X - over.X, 1, 40);
        // Screen Y grows downwards, so a positive difference means below the pointer.
        Assert.InRange(hint.Rect.Y - over.Y, 1, 40);
        Assert.True(hint.Rect.X + hint.Rect.Width <= game.Engine.Screen.Width && hint.Rect.Y + hint.Rect.Height <= game.Engine.Screen.Height);

        game.Engine.Input.MovePointer(new Vector2(5, game.Engine.Screen.Height / 2f));
        game.Host.Step(2);
        Assert.False(game.IsShown("RecallHint"));
    }

    [Fact]
    public void RecallHint_WhereItWouldCoverAControl_GoesToAnotherSideOfThePointer()
    {
        using var game = StartedWithABomb();
        var over = PointAtTheBomb(game);
        var first = game.Find("RecallHint").Rect;

        // Take all back moved to just where the hint stood.
        var takeAllBack = UiQuery.Find(game.Engine, "Button_TakeAllBack")!.Object.GetComponent<RectLayout>()!;
        var label = UiQuery.Find(game.Engine, "RecallHint")!.Object.GetComponent<RectLayout>()!;
        // Place receives the hint's own size and anchored position, which lays the button over the
        // hint's former spot.
        takeAllBack.Place(Vector2.Zero, label.SizeDelta, label.AnchoredPosition, Vector2.Zero);
        game.Host.Step(2);
        var covered = UiQuery.Find(game.Engine, "Button_TakeAllBack")!.Rect;
        // Confirms that the button really arrived there. Otherwise the hint would have no reason
        // to move, and the overlap check below would prove nothing.
        Assert.True(Math.Abs(covered.X - first.X) < 2 && Math.Abs(covered.Y - first.Y) < 2, $"Take all back at {covered}, the hint was at {first}");

        var moved = game.Find("RecallHint").Rect;
        Assert.False(moved.X < covered.XMax && covered.X < moved.XMax && moved.Y < covered.YMax && covered.Y < moved.YMax,
            $"the hint at {moved} covers Take all back at {covered}");
        // Moving aside must not mean moving far. A hint whose centre was 40 pixels from the
        // pointer may now be at most 70 away.
        Assert.True(Vector2.Distance(moved.Center, over) < Vector2.Distance(first.Center, over) * 1.5f + 10f, $"the hint at {moved} left the pointer at {over}");
    }

    [Fact]
    public void AClickOnTheSettingsPanel_OverTheBuilding_PlacesNothing_ButOnceTheyAreClosedItDoes()
    {
        using var game = MenuGame.Start();
        game.Tap("Button_StartGame");
        // The first tap opens Pause and the second, on the button of the same name there, opens
        // Settings. StackNames lists the topmost screen first.
        game.Tap("Button_Settings");
        game.Tap("Button_Settings");
        Assert.Equal(["Settings", "Pause", "Game"], game.StackNames);
        var rig = MainCamera.Main!.WorldToScreenPoint(game.Engine.Find("Camera Rig")!.Transform.Position);
        var house = new Vector2(rig.X, rig.Y);
        // Copied to an array so that the comparison after the tap is with the old numbers and not
        // with the live stock.
        var stock = BombManager.Instance!.NumberOfBombs.ToArray();

        game.Host.Tap(house);
        game.Host.StepSeconds(0.6f);
        Assert.Equal(0, BombManager.Instance!.ActiveBombCount);
        Assert.Equal(stock, BombManager.Instance.NumberOfBombs);

        game.Host.PressKey(Key.Escape);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["Game"], game.StackNames);
        // The same point now places a bomb, which shows that the earlier tap was stopped by the
        // panel and not by a bad aim.
        game.Host.Tap(house);
        Assert.Equal(1, BombManager.Instance.ActiveBombCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(414, 896)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void View_WindowShape_KeepsItsControlsOnScreenAndClearOfTheGameScreen(int width, int height)
    {
        // The long level number and sum of money make the texts that show them wide, which is the
        // harder case for overlaps.
        using var game = MenuGame.Start(beforeStartup: e => { e.Prefs.SetInt("LevelNumber", 3); e.Prefs.SetInt("LevelNumberFake", 1234); e.Prefs.SetInt("TotalMoney", 999999); });
        game.Tap("Button_StartGame");
        // The window changes while the level is in play, so the view has to lay itself out again;
        // two frames are given for that.
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Host.Step(2);

        var shown = UiQuery.Elements(game.Engine);
        // The spot and the building's frame are places the layout keeps, not controls.
        var hud = shown.Where(e => e.Path.StartsWith("GameplayHud/", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == 1
                                   && e.Name is not ("Detonator_Spot" or "Building_Frame")).ToList();
        // The exact list also guards the filter: were it to match nothing, the overlap loops below
        // would pass without checking anything. Only direct children of the view are taken,
        // because an element nested in a button naturally overlaps it.
        Assert.Equal(["Container_Demolition", "Button_BombType0", "Button_BombType1", "Button_Detonate"], hud.Select(e => e.Name));
        // Two slashes in the path mean a direct child of Screen_Game, the same depth rule as for
        // the view.
        var screen = shown.Where(e => e.Path.StartsWith("UIRoot/Screen_Game/", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == 2).ToList();
        foreach (var a in hud)
        {
            Assert.True(a.Rect.X >= 0 && a.Rect.Y >= 0 && a.Rect.XMax <= width && a.Rect.YMax <= height, $"{a.Path} at {a.Rect} leaves the {width}×{height} window");
            // The comparisons are strict, so two controls that merely share an edge do not count
            // as overlapping.
            foreach (var b in hud.Concat(screen).Where(b => b != a))
                Assert.False(a.Rect.X < b.Rect.XMax && b.Rect.X < a.Rect.XMax && a.Rect.Y < b.Rect.YMax && b.Rect.Y < a.Rect.YMax,
                    $"{a.Path} {a.Rect} overlaps {b.Path} {b.Rect} at {width}×{height}");
        }
        // The toy detonator stands clear of every control, inside the window.
        var toy = GameplayState.Capture(game.Engine)!.Detonator;
        // The pattern fails on null as well as on a sliver, so the value can be taken below.
        Assert.True(toy is { Width: > 10, Height: > 10 }, $"the detonator shows at {toy} at {width}×{height}");
        var d = toy!.Value;
        Assert.True(d.X >= 0 && d.Y >= 0 && d.X + d.Width <= width && d.Y + d.Height <= height, $"the detonator at {d} leaves the {width}×{height} window");
        foreach (var b in hud.Concat(screen))
            Assert.False(d.X < b.Rect.XMax && b.Rect.X < d.X + d.Width && d.Y < b.Rect.YMax && b.Rect.Y < d.Y + d.Height,
                $"{b.Path} {b.Rect} lies over the detonator {d} at {width}×{height}");
        // Drawn under the menus: the settings over the game cover the view.
        game.Tap("Button_Settings");
        var detonate = UiQuery.Find(game.Engine, "Button_Detonate")!;
        // The button is still found by query under the settings, so the raycast at its centre
        // decides: something else must receive the pointer there.
        Assert.NotEqual("Button_Detonate", game.Engine.UI.Raycast(detonate.Center)?.Name);
    }
}

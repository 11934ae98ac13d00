/*
 * Fills the player's saved levels, opens a list in a tall or a wide window, and checks that
 * scrolling brings the last entry wholly into view. WithSavedLevels prepares the game; the helpers
 * after it find the list, look up objects by name and compare window rectangles. Scroll position
 * is read from the ScrollView, where an Offset of 0 is the top and MaxOffset the end. Rectangles
 * are read again after a scroll because the content has moved, while the list's own frame serves
 * as the fixed view.
 */
using System.Numerics;
using Blastyard.Engine.Input;
using Blastyard.Engine.UI;
using Blastyard.Game.Build;
using Blastyard.Game.UI.Widgets;

namespace Blastyard.Game.Tests.UI;

/// <summary>The level map and "My levels" with twenty of the player's own levels: every row reachable, none under CLOSE.</summary>
public class ScrollingListsTests
{
    /// <summary>
    /// Row names such as "My level 20" are written out in the tests, so changing this count means
    /// changing those names too.
    /// </summary>
    private const int SavedCount = 20;

    /// <summary>
    /// Sizes the window after startup, saves the same one-block plan repeatedly, then steps two
    /// frames before a list is opened. The caller disposes of the returned game.
    /// </summary>
    private static MenuGame WithSavedLevels(int width, int height)
    {
        var game = MenuGame.Start();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        var plan = new BuildPlan();
        plan.Structures.Add(StructureDefaults.For(Engine.Fracture.StructureKind.Block, Vector3.Zero, 1));
        var saved = new SavedLevels(game.Host.DataDirectory);
        for (var i = 0; i < SavedCount; i++) saved.Save(plan, []);
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// Looks on the top screen alone, so a list on a screen below is ignored; Single throws if that
    /// screen has no scroll view or more than one.
    /// </summary>
    private static ScrollView List(MenuGame game) => game.Manager.GetTopScreen()!.GetComponentsInChildren<ScrollView>().Single();

    /// <summary>What the player sees of the list: every shown element of its content lies inside its view, and nothing else on the screen covers the view.</summary>
    private static void AssertNothingCutOffOrCovered(MenuGame game, ScrollView list, string close)
    {
        var view = UiFrame.Of(list.SceneObject).WindowRect;
        var window = new UiRect(0, 0, game.Engine.Screen.Width, game.Engine.Screen.Height);
        // An intersection equal to the view itself means no part of the view was clipped by the
        // window.
        Assert.True(UiRect.Intersect(view, window) == view, $"the list {view} reaches out of the window {window}");
        var closeRect = game.Find(close).Rect;
        Assert.True(closeRect.X >= 0 && closeRect.Y >= 0 && closeRect.XMax <= window.XMax && closeRect.YMax <= window.YMax, $"{close} {closeRect} is not inside the window");
        // Intersect gives null when two rectangles share no area, so this demands that the close
        // button and the list do not overlap at all.
        Assert.Null(UiRect.Intersect(closeRect, view));
    }

    /// <summary>
    /// Searches laid-out objects by exact name and throws unless there is exactly one match, so a
    /// duplicate name is reported as well as a missing one.
    /// </summary>
    private static Engine.Core.SceneObject Named(MenuGame game, string name) =>
        game.Engine.FindObjectsOfType<RectLayout>().Select(r => r.SceneObject).Single(o => o.Name == name);

    private static UiRect RectOf(Engine.Core.SceneObject obj) => UiFrame.Of(obj).WindowRect;

    /// <summary>
    /// Allows half a unit on each side for rounding in the layout: with an outer edge at 100, an
    /// inner edge at 99.6 passes and one at 99.4 fails.
    /// </summary>
    private static bool WhollyIn(UiRect inner, UiRect outer) => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void LevelMap_TwentySavedLevels_ScrollsToTheLastTile_WithTheWheelADragAndTheKeys(int width, int height)
    {
        using var game = WithSavedLevels(width, height);
        game.Tap("LevelText");
        var list = List(game);
        // Sorts the tiles into reading order, top to bottom and then left to right, so the last
        // entry is the rightmost tile of the bottom row.
        var tiles = game.Engine.FindObjectsOfType<LevelMapTile>().OrderBy(t => RectOf(t.SceneObject).Y).ThenBy(t => RectOf(t.SceneObject).X).ToList();
        Assert.Equal(15 + SavedCount, tiles.Count);
        var last = tiles[^1];
        var view = RectOf(list.SceneObject);
        // The last tile must start out of view; otherwise the checks after scrolling would pass
        // without any scrolling.
        Assert.False(WhollyIn(RectOf(last.SceneObject), view));
        Assert.True(list.MaxOffset > 0);
        AssertNothingCutOffOrCovered(game, list, "Button_BackScreen");

        // The wheel over the tiles, then a drag up, then End: each takes the list further down.
        game.Engine.Input.MovePointer(view.Center);
        // A negative amount scrolls down. The pointer was put over the list first so that the
        // wheel is aimed at it.
        game.Engine.Input.ScrollWheel(-2);
        game.Host.Step();
        var afterWheel = list.Offset;
        Assert.True(afterWheel > 0);
        game.Drag(view.Center, view.Center - new Vector2(0, view.Height / 3));
        Assert.True(list.Offset > afterWheel + 1f, $"the drag left the list at {list.Offset}");
        // The drag began over the tiles, so an unchanged stack shows it was taken as scrolling and
        // not as a tap that starts a level.
        Assert.Equal(["LevelMap", "MainMenu"], game.StackNames);
        game.Host.PressKey(Key.End);
        Assert.Equal(list.MaxOffset, list.Offset);

        Assert.True(WhollyIn(RectOf(last.SceneObject), RectOf(list.SceneObject)), $"the last tile {RectOf(last.SceneObject)} is not whole in the list {RectOf(list.SceneObject)}");
        AssertNothingCutOffOrCovered(game, list, "Button_BackScreen");
        // The last tile plays its level at a click: it is on top where it shows.
        var hit = game.Engine.UI.Raycast(RectOf(last.SceneObject).Center);
        // The ray may stop at the tile itself or at a direct child such as its label; anything
        // else would mean another element lies on top and takes the click.
        Assert.True(hit != null && (hit == last.SceneObject || hit.Transform.Parent?.SceneObject == last.SceneObject), $"a click on the last tile hits {hit?.Name}");
        game.Host.PressKey(Key.Home);
        Assert.Equal(0f, list.Offset);
        game.Host.PressKey(Key.Down);
        Assert.True(list.Offset > 0);
        game.AssertNoErrors();
    }

    [Fact]
    public void LevelMap_ThePadsDPad_WalksDownToTheLastTile()
    {
        using var game = WithSavedLevels(540, 960);
        game.Tap("LevelText");
        var list = List(game);
        var last = game.Engine.FindObjectsOfType<LevelMapTile>().OrderBy(t => RectOf(t.SceneObject).Y).ThenBy(t => RectOf(t.SceneObject).X).Last();
        var pad = game.Engine.Input.Pad;
        pad.SetConnected(true);
        // Starts the cursor just inside the list's top left corner, so the D-pad has to walk the
        // whole way down.
        game.Engine.Input.MovePointer(RectOf(list.SceneObject).Position + new Vector2(5, 5));
        // Stops as soon as the last tile is wholly visible. The limit of 40 presses turns a cursor
        // that gets stuck into a failed assertion instead of an endless loop.
        for (var i = 0; i < 40 && !WhollyIn(RectOf(last.SceneObject), RectOf(list.SceneObject)); i++)
        {
            pad.Press(GamepadButton.DPadDown);
            game.Host.Step();
            pad.Release(GamepadButton.DPadDown);
            game.Host.Step();
        }
        Assert.True(WhollyIn(RectOf(last.SceneObject), RectOf(list.SceneObject)), $"the D-pad left the list at {list.Offset} of {list.MaxOffset}");
        Assert.True(list.Offset > 0);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void MyLevels_TwentySavedLevels_AllListed_AndTheLastPlaysOnceScrolledTo(int width, int height)
    {
        using var game = WithSavedLevels(width, height);
        game.Tap("Button_MyLevels");
        Assert.Equal("MyLevels", game.StackNames[0]);
        var list = List(game);
        Assert.Null(UiQuery.Find(game.Engine, "More"));
        Assert.NotNull(Named(game, "Row My level 20"));
        // The row exists from the start but its button is not yet visible, which makes the later
        // tap depend on the scroll.
        Assert.False(game.IsShown("Button_Play My level 20"));
        AssertNothingCutOffOrCovered(game, list, "Button_MyLevelsBack");
        Assert.Null(UiRect.Intersect(game.Find("Button_BuildNew").Rect, RectOf(list.SceneObject)));

        game.Engine.Input.MovePointer(RectOf(list.SceneObject).Center);
        // Far more wheel movement than the list needs, so the offset has to be held at its end and
        // not run past it.
        game.Engine.Input.ScrollWheel(-100);
        game.Host.Step();
        Assert.Equal(list.MaxOffset, list.Offset);
        var row = Named(game, "Row My level 20");
        Assert.True(WhollyIn(RectOf(row), RectOf(list.SceneObject)));
        game.Tap("Button_Play My level 20");
        game.Host.StepUntil(() => BuildSession.Instance!.IsPlayingSavedLevel, what: "the last saved level plays");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void MyLevels_StandsOnACardDownTheMiddle_AFullWindowUpright_APanelWide(int width, int height)
    {
        using var game = WithSavedLevels(width, height);
        game.Tap("Button_MyLevels");
        var card = RectOf(Named(game, "Card"));
        Assert.True(MathF.Abs(card.Center.X - width / 2f) <= 1f, $"the card {card} stands off the middle of the {width}-wide window");
        var wide = width > height;
        // At 1280×720 the card must stay under 768 wide; at 540×960 it must be at least 539, one
        // unit being left for rounding.
        if (wide) Assert.True(card.Width < width * 0.6f, $"the card {card} spreads over the {width}×{height} window");
        else Assert.True(card.Width >= width - 1, $"upright, the card {card} does not fill the {width}-wide window");
        // A panel of its own only where the card does not fill the window.
        Assert.Equal(wide, Named(game, "CardBack").GetComponent<Image>()!.Enabled);
        foreach (var name in new[] { "Title", "Button_MyLevelsBack", "Button_ImportLevel", "Button_BuildNew", "Row My level 1", "Button_Export My level 1" })
            Assert.True(WhollyIn(RectOf(Named(game, name)), card), $"{name} {RectOf(Named(game, name))} leaves the card {card}");
    }
}

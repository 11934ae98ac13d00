/*
 * Opens the screens one at a time in several window shapes and checks that controls stay inside
 * the window, that items don't run into each other and that texts keep a readable height. Level
 * and money go into the prefs before startup, while the window size is set on the running game and
 * needs a frame to reach the layout. Nested tells a label inside its button from a real clash.
 */
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Screens;

public class ScreenLayoutTests
{
    /// <summary>
    /// The columns are width, height, level and money; large numbers make for long texts, which are
    /// the likeliest to outgrow their place.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1, 0)]
    [InlineData(540, 960, 100, 0)]
    [InlineData(540, 960, 1234, 999999)]
    [InlineData(414, 896, 1234, 999999)]
    [InlineData(768, 1024, 100, 123456)]
    [InlineData(1280, 720, 1234, 999999)]
    public void EveryScreen_WindowShapeLevelAndMoney_KeepsItsControlsAndPanelsOnScreenAndApart(int width, int height, int level, int money)
    {
        using var game = MenuGame.Start(beforeStartup: e =>
        {
            e.Prefs.SetInt("LevelNumber", level);
            e.Prefs.SetInt("LevelNumberFake", level);
            e.Prefs.SetInt("TotalMoney", money);
        });
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Host.Step();
        foreach (var id in new[] { ScreenIds.MainMenu, ScreenIds.Game, ScreenIds.CompleteMenu, ScreenIds.FailMenu, ScreenIds.Settings, ScreenIds.LevelMap })
        {
            game.Manager.AllScreensPop();
            game.Manager.QueuePush(id);
            game.Host.Step();
            // The closing slash limits the match to elements beneath this screen, not those of a
            // screen whose name merely begins the same way.
            var prefix = "UIRoot/Screen_" + id + "/";
            var shown = UiQuery.Elements(game.Engine).Where(e => e.Path.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            var controls = shown.Where(e => e.Interactable).ToList();
            // Without this, a screen that failed to open would pass, as the loops below would have
            // nothing to check.
            Assert.NotEmpty(controls);
            foreach (var c in controls)
                Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.XMax <= width && c.Rect.YMax <= height,
                    $"{c.Path} at {c.Rect} leaves the {width}×{height} window");

            // What a player reads or presses must not run into anything else of the kind: controls, display
            // panels, texts and the stars. Something inside another (a label in its button) is not a clash.
            var items = shown.Where(e => e.Interactable || e.Text != null || e.Name.StartsWith("Container_", StringComparison.Ordinal)
                || e.Name.StartsWith("Star", StringComparison.Ordinal) && e.Name != "Stars").ToList();
            // Starting j after i compares each pair once: four items make six pairs.
            for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
            {
                if (Nested(items[i], items[j])) continue;
                var (a, b) = (items[i].Rect, items[j].Rect);
                // Rectangles clash only if they overlap by more than half a pixel on both axes. If
                // a ends at 100, b starting at 99.6 passes, but b starting at 99 counts on that
                // axis.
                var overlap = a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
                Assert.False(overlap, $"{items[i].Path} {a} overlaps {items[j].Path} {b} at {width}×{height}, level {level}, money {money}");
            }
            foreach (var text in shown.Where(e => e.Text != null))
                Assert.True(text.Rect.Height >= 14, $"{text.Path} is {text.Rect.Height} pixels high at {width}×{height}");
        }
    }

    /// <summary>
    /// The added slash stops "Star" from counting as the parent of its sibling "Star_1". Two
    /// elements with the same path aren't nested either, so they are still compared.
    /// </summary>
    private static bool Nested(UiElementInfo a, UiElementInfo b) =>
        a.Path.StartsWith(b.Path + "/", StringComparison.Ordinal) || b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal);
}

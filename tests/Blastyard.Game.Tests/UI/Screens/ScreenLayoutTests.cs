using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Tests.UI.Screens;

public class ScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(414, 896)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void EveryScreen_WindowShape_KeepsItsControlsOnScreenAndApart(int width, int height)
    {
        using var game = MenuGame.Start();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Host.Step();
        foreach (var id in new[] { ScreenIds.MainMenu, ScreenIds.Game, ScreenIds.CompleteMenu, ScreenIds.FailMenu, ScreenIds.Settings })
        {
            game.Manager.AllScreensPop();
            game.Manager.QueuePush(id);
            game.Host.Step();
            var controls = UiQuery.Elements(game.Engine)
                .Where(e => e.Interactable && e.Path.StartsWith("UIRoot/Screen_" + id + "/", StringComparison.Ordinal))
                .ToList();
            Assert.NotEmpty(controls);
            foreach (var c in controls)
                Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.XMax <= width && c.Rect.YMax <= height,
                    $"{c.Path} at {c.Rect} leaves the {width}×{height} window");
            for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i].Rect, controls[j].Rect);
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{controls[i].Path} {a} overlaps {controls[j].Path} {b} at {width}×{height}");
            }
            foreach (var text in UiQuery.Elements(game.Engine).Where(e => e.Text != null && e.Path.Contains("Screen_" + id)))
                Assert.True(text.Rect.Height >= 14, $"{text.Path} is {text.Rect.Height} pixels high at {width}×{height}");
        }
    }
}

using System.Globalization;
using System.Text;
using Blastyard.Engine.UI;
using Blastyard.Game;
using Blastyard.Game.Tools.LevelCheck;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Desktop.Tests.Support;

/// <summary>A level's reference solution as an input script: Enter to start, each bomb type's button, each bomb's point, Enter to set them off.</summary>
internal static class SolutionScript
{
    public const int StartFrame = 30;

    /// <summary>The script, and the frame of its last event (the detonation).</summary>
    public static (string Text, int DetonateFrame) For(int level, int solution = 0)
    {
        var steps = LevelSolution.Load(GameBootstrap.ContentRoot, LevelSolution.FileFor($"Scenes/Level{level:00}.scene.json"))[solution].Steps;
        var sb = new StringBuilder();
        void Click(int frame, float x, float y)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"{frame} move {x:0} {y:0}");
            sb.AppendLine(CultureInfo.InvariantCulture, $"{frame + 1} down {x:0} {y:0}");
            sb.AppendLine(CultureInfo.InvariantCulture, $"{frame + 2} up {x:0} {y:0}");
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"{StartFrame} key Enter");
        var at = StartFrame + 30;
        // The headless game has the same screen as the level check: the points it projects are the ones to click.
        using (var player = LevelPlayer.Load(level))
        {
            player.StartGame();
            var camera = EngineCamera.Main!;
            foreach (var step in steps.Where(s => s.BombType >= 0))
            {
                var button = UiQuery.Find(player.Engine, $"Button_BombType{step.BombType}")!.Center;
                Click(at, button.X, button.Y);
                var p = camera.WorldToScreenPoint(step.Target);
                Click(at + 10, p.X, p.Y);
                at += 30;
            }
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"{at} key Enter");
        return (sb.ToString(), at);
    }
}

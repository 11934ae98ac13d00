using System.Globalization;
using System.Numerics;
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Overlays;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Game.Gameplay.Sandbox;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blastyard.Desktop.Diagnostics;

/// <summary>
/// F3: how the game is running, over whatever is on screen: frames a second, the frame time (median and worst over
/// the last second), bodies awake, pieces drawn and draw calls. The physics sandbox shows it from the start, with its
/// controls under the counters.
/// </summary>
internal sealed class FrameStatsOverlay
{
    public const Key ToggleKey = Key.F3;

    private readonly FrameTimes _times = new();
    private bool? _chosen;
    private double _lastFrameEnd = double.NaN;

    /// <summary>Shown as the player last chose with F3, or, before any choice, while the game runs its physics sandbox.</summary>
    public bool IsShown => _chosen ?? SandboxController.Running != null;

    /// <summary>Once a frame, before it runs: notes how long the last frame took and reads F3.</summary>
    public void BeginFrame(InputState input, double now)
    {
        if (!double.IsNaN(_lastFrameEnd)) _times.Add(now, now - _lastFrameEnd);
        _lastFrameEnd = now;
        if (input.WasPlainKeyPressed(ToggleKey)) _chosen = !IsShown;
    }

    public void Draw(GameEngine engine, SceneRenderer renderer, OverlayFont font, double now)
    {
        if (!IsShown) return;
        var lines = Lines(_times.Summary(now), engine.Physics.AwakeBodyCount, engine.Physics.BodyCount, renderer.DrawnInstances, renderer.DrawCalls);
        if (SandboxController.Running != null) lines.Add(SandboxController.Controls);
        var size = Math.Clamp(Raylib.GetScreenWidth() / 36f, 13f, 18f);
        var (width, height) = PanelSize(lines, size, l => font.Measure(l, size).X);
        var at = Place(new Vector2(width, height), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), ClearPlace.Controls(engine));
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, width, height), 0.08f, 6, new Color(0, 0, 0, 160));
        for (var i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(at.X + Padding, at.Y + Padding + i * size * LineSpacing), size, Color.White);
    }

    private const float Margin = 8, Padding = 10, LineSpacing = 1.3f;

    /// <summary>The panel's top-left corner: the top left of the window, or the first place down its left edge, then its right, that covers no control.</summary>
    internal static Vector2 Place(Vector2 size, Vector2 window, IReadOnlyList<Engine.UI.UiRect> controls)
    {
        var down = Enumerable.Range(0, (int)Math.Max(1, (window.Y - size.Y) / 12f)).Select(i => Margin + i * 12f).ToList();
        return ClearPlace.Pick(size, down.Select(y => new Vector2(Margin, y)).Concat(down.Select(y => new Vector2(window.X - size.X - Margin, y))), controls, window);
    }

    internal static List<string> Lines(FrameSummary s, int awake, int bodies, int drawn, int draws) =>
    [
        $"{s.Frames} fps",
        string.Create(CultureInfo.InvariantCulture, $"frame {s.MedianMs:0.0} ms median, {s.WorstMs:0.0} ms worst"),
        $"bodies awake {awake} of {bodies}",
        $"pieces drawn {drawn} in {draws} draw calls",
    ];

    /// <summary>The panel: as wide as its longest line with padding each side, so large counts stay inside.</summary>
    internal static (float Width, float Height) PanelSize(IReadOnlyList<string> lines, float size, Func<string, float> measure)
    {
        var widest = lines.Count == 0 ? 0 : lines.Max(measure);
        return (widest + Padding * 2, Padding * 2 + (lines.Count - 1) * size * LineSpacing + size);
    }
}

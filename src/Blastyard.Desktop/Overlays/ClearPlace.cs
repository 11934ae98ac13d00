using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.UI;

namespace Blastyard.Desktop.Overlays;

/// <summary>Where an overlay (a tooltip, the frame counters) can sit without covering any control of the game.</summary>
internal static class ClearPlace
{
    /// <summary>
    /// The first of <paramref name="candidates"/> (top-left corners) at which a box of <paramref name="size"/> lies
    /// inside the window and over none of <paramref name="controls"/>; the first candidate when none is clear.
    /// </summary>
    public static Vector2 Pick(Vector2 size, IEnumerable<Vector2> candidates, IReadOnlyList<UiRect> controls, Vector2 window)
    {
        Vector2? first = null;
        foreach (var at in candidates)
        {
            first ??= at;
            if (at.X < 0 || at.Y < 0 || at.X + size.X > window.X || at.Y + size.Y > window.Y) continue;
            var box = new UiRect(at.X, at.Y, size.X, size.Y);
            if (!controls.Any(c => ShownControls.Overlap(box, c))) return at;
        }
        return first ?? Vector2.Zero;
    }

    /// <summary>The rects of the controls shown now.</summary>
    public static List<UiRect> Controls(GameEngine engine) => ShownControls.Rects(engine);
}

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
        var places = candidates.Select(c => new UiRect(c.X, c.Y, size.X, size.Y)).ToList();
        var i = ShownControls.FirstClear(places, controls, window.X, window.Y);
        return i >= 0 ? places[i].Position : places.Count > 0 ? places[0].Position : Vector2.Zero;
    }

    /// <summary>The rects of the controls shown now.</summary>
    public static List<UiRect> Controls(GameEngine engine) => ShownControls.Rects(engine);
}

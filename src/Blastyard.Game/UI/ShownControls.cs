using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI;

/// <summary>
/// The controls on screen now, as a player would point at them: whatever can be pressed, and the panels that show the
/// game's state (money, the meter, the level's name). Nothing else the game draws may lie over them.
/// </summary>
public static class ShownControls
{
    /// <summary>Their rectangles in window pixels.</summary>
    public static List<UiRect> Rects(GameEngine engine)
    {
        var rects = new List<UiRect>();
        foreach (var e in UiQuery.Elements(engine))
            if (IsControl(e)) rects.Add(e.Rect);
        return rects;
    }

    /// <summary>True for a pressable element or a named panel or button; false for what only lays out or dims.</summary>
    public static bool IsControl(UiElementInfo e) =>
        e.Interactable || e.Name.StartsWith("Container_", StringComparison.Ordinal) || e.Name.StartsWith("Button_", StringComparison.Ordinal);

    public static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The first of <paramref name="places"/> (window rects) that lies inside a <paramref name="width"/>×<paramref name="height"/>
    /// window and over none of <paramref name="controls"/>; -1 when none is clear.
    /// </summary>
    public static int FirstClear(IReadOnlyList<UiRect> places, IReadOnlyList<UiRect> controls, float width, float height)
    {
        for (var i = 0; i < places.Count; i++)
        {
            var p = places[i];
            if (p.X < 0 || p.Y < 0 || p.XMax > width || p.YMax > height) continue;
            if (!controls.Any(c => Overlap(p, c))) return i;
        }
        return -1;
    }
}

using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// The part of the window a layout leaves for the building: the gameplay view's space between its bars, a result
/// screen's space beside (or above) its panel. The level's camera frames the building into the one that counts now.
/// </summary>
[RequiresComponent(typeof(RectLayout))]
public sealed class BuildingFrame : Component
{
    // The frames switched on now; asked every frame by the camera, so kept here instead of searched for.
    private static List<BuildingFrame> _shown = new();

    /// <summary>A frame with a higher rank wins while it is shown (a result screen's over the gameplay view's).</summary>
    public int Rank;

    /// <summary>The rect in window pixels.</summary>
    public UiRect Rect => GetComponent<RectLayout>()!.Rect;

    /// <summary>The switched-on frame of the highest rank; null when there is none.</summary>
    public static BuildingFrame? Current
    {
        get
        {
            BuildingFrame? best = null;
            foreach (var frame in _shown)
                if (frame.Alive() && (best == null || frame.Rank > best.Rank)) best = frame;
            return best;
        }
    }

    protected override void OnEnable() => _shown.Add(this);

    protected override void OnDisable() => _shown.Remove(this);
}

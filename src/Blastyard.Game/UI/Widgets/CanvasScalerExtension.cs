using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Widgets;

/// <summary>Fits the layout to the screen's shape: wide screens follow the height, tall phones weigh both sides.</summary>
public sealed class CanvasScalerExtension : Component
{
    protected override void Awake()
    {
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = MatchFor(Engine.Screen.Width, Engine.Screen.Height);
    }

    /// <summary>The match weight for a screen size in pixels.</summary>
    public static float MatchFor(int width, int height)
    {
        var ratio = (float)width / height;
        return (double)ratio > 0.6 ? 1f : 0.5f;
    }
}

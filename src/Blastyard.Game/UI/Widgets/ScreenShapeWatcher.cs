using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// A desktop window can change shape while the game runs: picks the canvas scaler's match weight again, by the
/// same rule as at start, whenever the window size changes.
/// </summary>
public sealed class ScreenShapeWatcher : Component
{
    private int _width;
    private int _height;

    protected override void Start() => Remember();

    protected override void LateUpdate()
    {
        if (Engine.Screen.Width == _width && Engine.Screen.Height == _height) return;
        Remember();
        if (GetComponent<CanvasScaler>() is { } scaler && _width > 0 && _height > 0)
            scaler.MatchWidthOrHeight = CanvasScalerExtension.MatchFor(_width, _height);
    }

    private void Remember()
    {
        _width = Engine.Screen.Width;
        _height = Engine.Screen.Height;
    }
}

using Blastyard.Engine.UI;

namespace Blastyard.Engine.Core;

/// <summary>The size of the window (or of the headless frame) in pixels; set by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>
    /// Widest shape (width / height) the UI is laid out in. A wider window keeps the UI in a centred column of this
    /// shape while the 3D view fills the whole window; infinity lets the UI span any window.
    /// </summary>
    public float MaxUiAspect { get; set; } = float.PositiveInfinity;

    /// <summary>Where root canvases lie, in window pixels: the whole window, or its centred column (see <see cref="MaxUiAspect"/>).</summary>
    public UiRect UiArea
    {
        get
        {
            var w = Math.Max(0, Width);
            var h = Math.Max(0, Height);
            if (!(MaxUiAspect > 0) || h == 0 || w <= h * MaxUiAspect) return new UiRect(0, 0, w, h);
            // Whole pixels, so the column's edges and the text in it stay crisp.
            var column = MathF.Round(h * MaxUiAspect);
            return new UiRect(MathF.Floor((w - column) / 2f), 0, column, h);
        }
    }
}

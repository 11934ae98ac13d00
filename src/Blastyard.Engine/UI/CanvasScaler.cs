using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// Scales a root canvas so a layout made for <see cref="ReferenceResolution"/> fits any window:
/// the factor blends, on a log scale, the width ratio (match 0) and the height ratio (match 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The window size the layout was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 follows the window's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Window pixels per canvas unit for the current UI area (the window, or its centred column).</summary>
    public float ScaleFactor
    {
        get
        {
            var area = Engine.Screen.UiArea;
            return ComputeScaleFactor(area.Width, area.Height, ReferenceResolution, MatchWidthOrHeight);
        }
    }

    /// <summary>The scale factor for a window size; 1 when the reference or the window has no area.</summary>
    public static float ComputeScaleFactor(float width, float height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var m = Math.Clamp(match, 0f, 1f);
        var logW = MathF.Log(width / reference.X);
        var logH = MathF.Log(height / reference.Y);
        return MathF.Exp(logW + (logH - logW) * m);
    }
}

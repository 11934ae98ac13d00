using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// Scales a root canvas so a layout made for <see cref="ReferenceResolution"/> fits any window:
/// the factor blends, on a log scale, the width ratio (match 0) and the height ratio (match 1).
/// </summary>
public sealed class CanvasScaler : Component, IContentChecked
{
    /// <summary>The smallest and largest layout a reference resolution may describe, on either side, in canvas units.</summary>
    public const float MinimumReference = 100f, MaximumReference = 16384f;

    /// <summary>The window size the layout was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 follows the window's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight;

    // Outside these the layout is drawn at a size nobody can use (a reference of a million draws START in 3 pixels).
    void IContentChecked.CheckContent()
    {
        if (ReferenceResolution.X is < MinimumReference or > MaximumReference || ReferenceResolution.Y is < MinimumReference or > MaximumReference)
            throw new ArgumentException(
                $"[{ReferenceResolution.X}, {ReferenceResolution.Y}] is outside {MinimumReference} to {MaximumReference} on a side.", nameof(ReferenceResolution));
        if (MatchWidthOrHeight is < 0f or > 1f)
            throw new ArgumentException($"{MatchWidthOrHeight} is outside 0 (the width) to 1 (the height).", nameof(MatchWidthOrHeight));
    }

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

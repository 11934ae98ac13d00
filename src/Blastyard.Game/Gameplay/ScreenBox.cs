using System.Numerics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;

namespace Blastyard.Game.Gameplay;

/// <summary>The window rectangle round what a camera shows of some world boxes (corners behind the camera left out).</summary>
public static class ScreenBox
{
    /// <summary>The rectangle in window pixels from the top left, or null when no corner is in front of the camera.</summary>
    public static UiRect? Of(Camera camera, IEnumerable<Bounds> boxes)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var b in boxes)
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                if (p.Z <= 0) continue;
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        return minX > maxX ? null : new UiRect(minX, minY, maxX - minX, maxY - minY);
    }
}

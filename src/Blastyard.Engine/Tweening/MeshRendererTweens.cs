using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tweening;

/// <summary>Tween shortcuts on mesh renderers. The target is the renderer, so a fade stops when it is destroyed.</summary>
public static class MeshRendererTweens
{
    /// <summary>Tweens the renderer's colour (all four channels) to <paramref name="end"/>.</summary>
    public static Tween TweenColor(this MeshRenderer renderer, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.Engine.Tweens.Create(renderer, () => renderer.Color, c => renderer.Color = c, duration,
            (s, e, _) => TweenCurves.Lerp(s, end, e));
    }
}

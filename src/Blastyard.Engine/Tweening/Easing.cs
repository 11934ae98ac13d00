/*
 * Maps linear progress to eased progress with one stateless formula per Ease value. The Out curves
 * are the In curves mirrored, and the InOut curves join two halves at 0.5.
 */
namespace Blastyard.Engine.Tweening;

/// <summary>The ease curves: progress 0 to 1 in, shaped progress out. Every curve gives exactly 0 at 0 and exactly 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Answering the ends before any formula keeps them free of float rounding, and holds
        // progress outside 0 to 1 at the nearer end.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                var u = 1f - t;
                return 1f - 4f * u * u * u;
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            // Dips below 0 first: t = 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088. OutBack
            // passes 1 by as much, so callers must accept both.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            }
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, $"Unknown ease {(int)ease}.");
        }
    }
}

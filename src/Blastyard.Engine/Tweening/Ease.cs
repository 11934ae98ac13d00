namespace Blastyard.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration. Every tween starts with <see cref="Tween.DefaultEase"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
}

using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>The marker that pops up where the last bomb was placed and shrinks away.</summary>
public sealed class TapIndicator : Component
{
    public const float ShrinkDelay = 0.05f;
    public const float ShrinkDuration = 2f;

    private Vector3 _originalScale;

    private Tween? _scaleDownTween;

    public Vector3 OriginalScale => _originalScale;

    protected override void Start()
    {
        _originalScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Shows the marker where it stands and starts its shrink.</summary>
    public void SelectNewLocation()
    {
        if (_scaleDownTween is { IsActive: true }) _scaleDownTween.Complete();
        Transform.LocalScale = _originalScale;
        _scaleDownTween = Transform.TweenScale(Vector3.Zero, ShrinkDuration).SetDelay(ShrinkDelay);
    }

    public void HideTapIndicator()
    {
        if (_scaleDownTween is { IsActive: true }) _scaleDownTween.Complete();
        Transform.LocalScale = Vector3.Zero;
    }
}

namespace Blastyard.Engine.Tweening;

/// <summary>Advances every running tween by game time, once per frame.</summary>
public sealed partial class TweenRunner
{
    internal void Update(float dt) => _ = dt;
}

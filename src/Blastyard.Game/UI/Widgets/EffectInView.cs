using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using MainCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// Plays a world effect in front of the main camera each time its screen shows (the completion screen's confetti):
/// the effect is made anew at <see cref="_distance"/> ahead of the camera and a little below its line of sight.
/// </summary>
public sealed class EffectInView : Component
{
    [Serialized] private Template? _effect;
    [Serialized] private float _distance = 6f;
    [Serialized] private float _below = 2.2f;

    protected override void OnEnable()
    {
        if (_effect == null || MainCamera.Main is not { } camera) return;
        var t = camera.Transform;
        var at = t.Position + t.Forward * _distance - Vector3.UnitY * _below;
        Engine.Resources.Instantiate(_effect, at, Quaternion.Identity);
    }
}

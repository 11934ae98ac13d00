using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.Gameplay.Detonation;

/// <summary>
/// The place the gameplay view keeps clear of its controls for the toy detonator: the toy stands on the ground where
/// this rect is, so no button ever lies over it, whatever the window's shape.
/// </summary>
[RequiresComponent(typeof(RectLayout))]
public sealed class DetonatorSpot : Component
{
    private static DetonatorSpot? _current;

    /// <summary>The spot of the level's gameplay view, or null.</summary>
    public static DetonatorSpot? Current => _current.Alive() ? _current : null;

    /// <summary>The spot in window pixels.</summary>
    public UiRect Rect => GetComponent<RectLayout>()!.Rect;

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }
}

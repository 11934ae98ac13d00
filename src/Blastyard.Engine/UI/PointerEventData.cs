using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

namespace Blastyard.Engine.UI;

/// <summary>What a pointer handler is told. Positions are window pixels, origin at the top left.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, 0 and up for touches.</summary>
    public int PointerId { get; internal set; } = -1;

    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The element hit when the pointer went down (before bubbling).</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    /// <summary>The object that received the pointer-down (after bubbling), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The press moved past the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Game time at which the pointer went down.</summary>
    public float PressTime { get; internal set; }
}

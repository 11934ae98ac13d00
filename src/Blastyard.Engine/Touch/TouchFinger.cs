using System.Numerics;

namespace Blastyard.Engine.Touch;

/// <summary>
/// One finger on the screen: the mouse (index −1) or a touch (0, 1, … as the host numbers them).
/// Positions are window pixels with the origin at the top left.
/// </summary>
public sealed class TouchFinger
{
    internal TouchFinger(int index, Vector2 position, bool overGui)
    {
        Index = index;
        ScreenPosition = position;
        LastScreenPosition = position;
        StartScreenPosition = position;
        IsOverGui = overGui;
        StartedOverGui = overGui;
        Down = true;
        IsSet = true;
    }

    /// <summary>−1 for the mouse, 0 and up for touches.</summary>
    public int Index { get; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>The position in the previous frame.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Distance from where the finger went down.</summary>
    public float SwipeDistance => Vector2.Distance(ScreenPosition, StartScreenPosition);

    /// <summary>Seconds since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>The finger is over a UI element that takes the pointer, now.</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>The finger went down over a UI element.</summary>
    public bool StartedOverGui { get; }

    /// <summary>The finger went down this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>The finger is on the screen (false in the frame it lifts).</summary>
    public bool IsSet { get; internal set; }

    /// <summary>The finger lifted this frame.</summary>
    public bool Up { get; internal set; }

    /// <summary>The finger lifted this frame after a short press that barely moved.</summary>
    public bool Tapped { get; internal set; }

    public override string ToString() => $"Finger {Index} at {ScreenPosition} (age {Age:0.00}s{(IsOverGui ? ", over GUI" : "")})";
}

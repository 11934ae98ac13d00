using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Input;

/// <summary>
/// Every press and release the window system reported, in order, handed to the game a frame at a time. A frame
/// takes a press and its release together; a second press of the same button waits for the next frame, so a
/// double click shows as two clicks instead of one.
/// </summary>
internal sealed class MouseButtonQueue
{
    /// <summary>More than any hand clicks between two frames; past it the oldest are dropped (a frame that hung).</summary>
    public const int Capacity = 64;

    private readonly List<MouseButtonEdge> _edges = new();
    private readonly bool[] _pressedThisFrame = new bool[3];

    public int Count => _edges.Count;

    public void Add(MouseButtonEdge edge)
    {
        if (_edges.Count == Capacity) _edges.RemoveAt(0);
        _edges.Add(edge);
    }

    public void Clear() => _edges.Clear();

    /// <summary>Applies the waiting edges to this frame's input until a button would be pressed a second time.</summary>
    public void FeedFrame(InputState input)
    {
        Array.Clear(_pressedThisFrame);
        var used = 0;
        for (; used < _edges.Count; used++)
        {
            var (button, down) = _edges[used];
            if (down)
            {
                if (_pressedThisFrame[(int)button]) break;
                _pressedThisFrame[(int)button] = true;
                input.PressPointer(button);
            }
            else input.ReleasePointer(button);
        }
        _edges.RemoveRange(0, used);
    }
}

using Blastyard.Engine.Input;

namespace Blastyard.Desktop.Input;

/// <summary>One press or release of a mouse button, as the window system reported it.</summary>
internal readonly record struct MouseButtonEdge(PointerButton Button, bool Down);

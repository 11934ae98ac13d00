using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// Clips what lies under its object to the object's window rect: children outside it are neither drawn nor hit, and
/// a child partly outside shows only its inner part. Nested masks clip to their overlap. The rect is the
/// axis-aligned box round the object, so a mask is meant for unrotated lists.
/// </summary>
public sealed class RectMask : Component
{
}

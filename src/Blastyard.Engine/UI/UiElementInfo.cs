using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// One visible UI element as a player would describe it: where it is (window pixels), what it says
/// (tags removed, null when it shows no text) and whether pressing it does anything.
/// </summary>
public sealed record UiElementInfo(string Path, string Name, UiRect Rect, string? Text, bool Interactable, SceneObject Object)
{
    /// <summary>The centre of the element in window pixels, where a press would land.</summary>
    public System.Numerics.Vector2 Center => Rect.Center;
}

using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. A canvas with no canvas above it covers the whole window;
/// a nested canvas draws with its parent unless <see cref="OverrideSorting"/> gives it its own place in the order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>A nested canvas with this set is drawn (and hit) by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    /// <summary>Higher orders draw above lower ones and receive the pointer first. Root canvases always use it.</summary>
    public int SortingOrder;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The top-most canvas of this tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>True when this canvas draws in its own sorting slot (roots, and nested canvases that override).</summary>
    public bool HasOwnSortingSlot => OverrideSorting || IsRootCanvas;

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable() => Engine.UI.Unregister(this);

    /// <summary>Window pixels per canvas unit, from the root canvas's scaler (1 without one).</summary>
    public float ScaleFactor => RootCanvas.GetComponent<CanvasScaler>() is { } s ? s.ScaleFactor : 1f;
}

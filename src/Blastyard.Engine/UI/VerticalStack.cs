using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// Stacks its items top to bottom and fits its own height to them, so a panel whose rows are switched off closes up
/// instead of leaving holes. An item takes room when it is active and, if it has children, when one of them is
/// (a row whose only control is hidden is empty). Items are placed by their top edge: anchor and pivot them at the top.
/// Arranged after every frame's updates, and at once through <see cref="Arrange"/>.
/// </summary>
public sealed class VerticalStack : Component
{
    public RectLayout?[] Items = [];

    /// <summary>Canvas units above the first item.</summary>
    public float Top;

    /// <summary>Canvas units between two items.</summary>
    public float Spacing;

    /// <summary>Canvas units below the last item.</summary>
    public float Bottom;

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var y = Top;
        var any = false;
        foreach (var item in Items)
        {
            if (item == null || !TakesRoom(item.SceneObject)) continue;
            if (any) y += Spacing;
            item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, y);
            y += item.SizeDelta.Y;
            any = true;
        }
        if (GetComponent<RectLayout>() is { } own) own.SizeDelta = new Vector2(own.SizeDelta.X, y + Bottom);
    }

    private static bool TakesRoom(SceneObject item)
    {
        if (!item.ActiveSelf) return false;
        var children = item.Transform.Children;
        if (children.Count == 0) return true;
        foreach (var child in children)
            if (child.SceneObject.ActiveSelf) return true;
        return false;
    }
}

using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: alphas multiply down the tree, and one group that is not interactable
/// or does not block raycasts switches that off for everything below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    /// <summary>When false, buttons and sliders below ignore the pointer (they still block it).</summary>
    public bool Interactable = true;

    /// <summary>When false, nothing below can be hit: the pointer passes through to what lies underneath.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>The combined group state of an object: product of alphas, and of the flags, up to the root.</summary>
    public static GroupState Resolve(SceneObject obj)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsAlive || !g.Enabled) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        return new GroupState(alpha, interactable, blocks);
    }
}

/// <summary>The canvas-group state that applies to one UI object.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts);

using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Tools;

/// <summary>
/// Merges a level's static scenery when the level starts: the merger on the same object builds one mesh of all
/// of it, the merged object is put at the merger's pivot, and the sources' renderers are switched off (their
/// colliders and other components stay). A renderer with no materials has nothing merged and stays on.
/// </summary>
public sealed class SceneryMerge : Component
{
    /// <summary>The merged scenery, once the level has started.</summary>
    public SceneObject? Merged { get; private set; }

    protected override void Start()
    {
        var merger = GetComponent<MeshMerger>()
            ?? throw new InvalidOperationException($"'{Transform.Path}': {nameof(SceneryMerge)} needs a {nameof(MeshMerger)} on the same object.");
        var sources = merger.GetTargetTranforms(merger._mergeObjects.OfType<Transform>().ToArray()).Distinct().ToArray();
        // Merging keeps materials only; a tinted source would change colour.
        foreach (var t in sources)
            if (t.SceneObject.GetComponent<MeshRenderer>() is { } r && r.Materials.Length > 0 && r.Color != Color.White)
                Engine.Log.Warning($"'{t.Path}': its tint {r.Color} is lost in the scenery merge; give it a material of that colour instead.");

        var merged = merger.MergeToObject();
        if (merger._meshPivot != null) merged.Transform.Position = merger._meshPivot.Position;
        foreach (var t in sources)
            if (t.SceneObject.GetComponent<MeshRenderer>() is { Materials.Length: > 0 } r) r.Enabled = false;
        Merged = merged;
    }
}

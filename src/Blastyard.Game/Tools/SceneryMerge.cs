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

    /// <summary>The renderers the merge stands in for: those below the merger's roots that have materials.</summary>
    public List<MeshRenderer> Sources()
    {
        var merger = Merger();
        return merger.GetTargetTranforms(merger._mergeObjects.OfType<Transform>().ToArray()).Distinct()
            .Select(t => t.SceneObject.GetComponent<MeshRenderer>()!)
            .Where(r => r.Materials.Length > 0)
            .ToList();
    }

    protected override void Start()
    {
        var merger = Merger();
        var sources = Sources();
        // Merging keeps materials only; a tinted source would change colour.
        foreach (var r in sources)
            if (r.Color != Color.White)
                Engine.Log.Warning($"'{r.Transform.Path}': its tint {r.Color} is lost in the scenery merge; give it a material of that colour instead.");

        var merged = merger.MergeToObject();
        if (merger._meshPivot != null) merged.Transform.Position = merger._meshPivot.Position;
        // One renderer casts for all: scenery that casts no shadow at all keeps casting none.
        merged.GetComponent<MeshRenderer>()!.CastShadows = sources.Count == 0 || sources.Any(r => r.CastShadows);
        foreach (var r in sources) r.Enabled = false;
        Merged = merged;
    }

    private MeshMerger Merger() => GetComponent<MeshMerger>()
        ?? throw new InvalidOperationException($"'{Transform.Path}': {nameof(SceneryMerge)} needs a {nameof(MeshMerger)} on the same object.");
}

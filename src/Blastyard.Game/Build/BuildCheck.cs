using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>
/// What the generator makes of a plan's structures: the pieces of each, or its refusal. The pieces are built on a
/// switched-off object and thrown away, so nothing reaches the physics or the screen.
/// </summary>
public static class BuildCheck
{
    /// <summary>Pieces per structure; an <see cref="ArgumentException"/> in the generator's words when it refuses one.</summary>
    public static int[] CountPieces(GameEngine engine, IReadOnlyList<BuildingDescription> structures)
    {
        if (structures.Count == 0) return [];
        var scratch = new SceneObject("Build Check");
        scratch.SetActive(false);
        try
        {
            var root = BuildingGenerator.Build(structures, scratch);
            var counts = new int[structures.Count];
            foreach (var piece in root.Fragments) counts[piece.Structure]++;
            return counts;
        }
        finally
        {
            engine.DestroyImmediate(scratch);
        }
    }
}

/*
 * Plays every level that LevelKitTests lists and checks, on the running scene, that SceneryMerge
 * has built one combined mesh and switched off the renderers it came from.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Tests.Gameplay;
using Blastyard.Game.Tests.Support;
using Blastyard.Game.Tools;

namespace Blastyard.Game.Tests.Tools;

public class LevelSceneryMergeTests
{
    public static TheoryData<int> Levels() => LevelKitTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_MergesItsSceneryAtStart_AndSwitchesTheSourcesOff_ButNotTheDetonator(int level)
    {
        using var game = GameTestHost.PlayLevel(level);

        var merge = game.Engine.FindObjectOfType<SceneryMerge>();
        Assert.NotNull(merge);
        var merged = merge.Merged!.GetComponent<MeshRenderer>()!;
        var sources = merge.Sources();
        // Assert.All passes on an empty list, so this lower bound keeps the checks below from
        // succeeding when nothing was merged.
        Assert.True(sources.Count > 10, $"{sources.Count} scenery renderers");
        Assert.All(sources, r => Assert.False(r.Enabled, $"'{r.Transform.Path}' is still drawn"));
        // The toy moves with the window's shape (it stands in the gameplay view's spot), so it is drawn on its own.
        Assert.DoesNotContain(sources, r => r.Transform.Path.StartsWith("Detonator/", StringComparison.Ordinal));
        // Counts only sub-meshes with a material slot, so a part lost or merged twice changes the
        // total.
        Assert.Equal(sources.Sum(r => Enumerable.Range(0, r.Materials.Length).Sum(i => r.Mesh!.GetSubMesh(i).VertexCount)), merged.Mesh!.Vertices.Length);
        Assert.Empty(game.Engine.CallInExceptions);
    }
}

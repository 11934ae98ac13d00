/*
 * Runs SceneryMerge in a stepped engine: added to the merger's object, it has the listed scenery
 * merged, places the result at the pivot and switches off the renderers that went into it. One
 * test compares the merged mesh with its sources vertex by vertex in world space, the other looks
 * at the shadow flag. Pivot, list and shadow flags are set before the component is added and the
 * host stepped, so that the merge finds them in place.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Tools;

namespace Blastyard.Game.Tests.Tools;

public class SceneryMergeTests
{
    [Fact]
    public void LevelStart_MergesAtThePivot_SwitchesTheSourcesOff_AndCoversThemExactly()
    {
        using var s = new MergeScene();
        s.Pivot.Position = new Vector3(-6, 0, 4);
        var scenery = new SceneObject("Scenery").Transform;
        scenery.Position = new Vector3(2, 0, -3);
        scenery.Rotation = EulerMath.FromEuler(0, 30, 0);
        var trunk = s.Source("Trunk", scenery, Primitives.Cylinder, s.A);
        trunk.Transform.LocalPosition = new Vector3(1, 1, 0);
        trunk.Transform.LocalScale = new Vector3(0.3f, 2, 0.3f);
        var crown = s.Source("Crown", trunk.Transform, Primitives.Sphere, s.B);
        crown.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        // Cancels the trunk's uneven scale: 0.3 × 1.5 / 0.3 = 1.5 across and 2 × 0.75 = 1.5 in
        // height, so the crown is an evenly scaled sphere in the world.
        crown.Transform.LocalScale = new Vector3(1 / 0.3f * 1.5f, 0.75f, 1 / 0.3f * 1.5f);
        var untextured = s.Source("Sign", scenery, Primitives.Cube); // no materials: nothing to merge, stays on
        s.List(scenery);
        var merge = s.Merger.SceneObject.AddComponent<SceneryMerge>();

        s.Host.Step();

        var merged = merge.Merged!.GetComponent<MeshRenderer>()!;
        // The merged vertices are relative to the pivot; left at the origin, the scenery would
        // appear shifted by (6, 0, −4).
        Assert.Equal(s.Pivot.Position, merged.Transform.Position);
        Assert.Equal([false, false, true], new[] { trunk.Enabled, crown.Enabled, untextured.Enabled });
        Assert.Equal([s.A, s.B], merged.Materials);
        // Trunk before crown is also the merged order, since A appears before B, so the vertices
        // can be compared index by index. The sign is absent because it has no material.
        var expected = Primitives.Cylinder.Vertices.Select(trunk.Transform.TransformPoint)
            .Concat(Primitives.Sphere.Vertices.Select(crown.Transform.TransformPoint)).ToArray();
        var actual = merged.Mesh!.Vertices.Select(merged.Transform.TransformPoint).ToArray();
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"vertex {i}: {expected[i]} against {actual[i]}");
    }

    // One renderer stands for all the scenery: it casts when any source did, so a tree still throws its shadow
    // beside a flat path that throws none, and scenery that cast none keeps casting none.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void LevelStart_MergedScenery_CastsAShadowWhenAnySourceDid(bool first, bool second, bool merged)
    {
        using var s = new MergeScene();
        var scenery = new SceneObject("Scenery").Transform;
        var tree = s.Source("Tree", scenery, Primitives.Cylinder, s.A);
        var path = s.Source("Path", scenery, Primitives.Cube, s.B);
        path.Transform.LocalPosition = new Vector3(3, 0, 0);
        (tree.CastShadows, path.CastShadows) = (first, second);
        s.List(scenery);
        var merge = s.Merger.SceneObject.AddComponent<SceneryMerge>();

        s.Host.Step();

        Assert.Equal(merged, merge.Merged!.GetComponent<MeshRenderer>()!.CastShadows);
    }
}

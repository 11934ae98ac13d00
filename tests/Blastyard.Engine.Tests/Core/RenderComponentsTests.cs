/*
 * Checks the list of components a scene object offers to the renderer: which ones are in it, in
 * what order, with which role, and when a destroyed one drops out. The engine is created before
 * each test's objects and disposed after the test.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Engine.Tests.Core;

public class RenderComponentsTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Has no role of its own, to show that a subclass is listed with the Mesh role it inherits.
    /// </summary>
    private sealed class Outline : MeshRenderer;

    private sealed class Plain : Component;

    [Fact]
    public void RenderComponents_ListOnlyWhatTheRendererReads_InComponentOrder_WithTheirRoles()
    {
        var o = new SceneObject("a");
        // The collider and the Plain component sit among the render components, so the expected
        // list proves that they are skipped without upsetting the order of the rest.
        o.AddComponent<BoxCollider>();
        var mesh = o.AddComponent<MeshRenderer>();
        o.AddComponent<Plain>();
        var light = o.AddComponent<Light>();
        var outline = o.AddComponent<Outline>();
        var camera = o.AddComponent<Camera>();
        var fx = o.AddComponent<ParticleSystem>();

        Assert.Equal<Component>([mesh, light, outline, camera, fx], o.RenderComponents.ToArray());
        Assert.Equal([RenderRole.Mesh, RenderRole.Light, RenderRole.Mesh, RenderRole.Camera, RenderRole.Particles],
            o.RenderComponents.ToArray().Select(c => c.RenderRole));
        Assert.Equal(RenderRole.None, o.GetComponent<Plain>()!.RenderRole);
        Assert.True(new SceneObject("bare").RenderComponents.IsEmpty);
    }

    [Fact]
    public void RenderComponents_ADestroyedComponent_LeavesWithItsRemoval()
    {
        var o = new SceneObject("a");
        var first = o.AddComponent<MeshRenderer>();
        var second = o.AddComponent<MeshRenderer>();
        Component.Destroy(first);
        Assert.Equal<Component>([first, second], o.RenderComponents.ToArray());
        // Destroy only marks the component; it stays listed until a step carries out the removal.
        _engine.Step(1 / 60f);
        Assert.Equal<Component>([second], o.RenderComponents.ToArray());
        // Adding after a removal checks that the newcomer goes behind the survivor and that the
        // removed entry does not return.
        var third = o.AddComponent<Light>();
        Assert.Equal<Component>([second, third], o.RenderComponents.ToArray());
    }
}

/*
 * Gives the physics tests a running engine without log echo, two named layers to filter by, and
 * short ways to place boxes and advance time.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Physics;

/// <summary>A headless engine with helpers that place boxes; steps at the fixed rate.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly GameEngine Engine = new(new EngineOptions { EchoLog = false });

    public PhysicsScene()
    {
        Engine.Layers.Define(8, "A");
        Engine.Layers.Define(9, "B");
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, string? layer = null, float? mass = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // The collider follows the scale, so size is the box's full extent in world units.
        o.Transform.LocalScale = size ?? Vector3.One;
        if (layer != null) o.Layer = Engine.Layers.NameToLayer(layer);
        o.AddComponent<BoxCollider>();
        // Without a mass the object gets only a collider and stays static.
        if (mass is { } m) o.AddComponent<RigidBody>().Mass = m;
        return o;
    }

    /// <summary>
    /// Centred half its thickness down, so the top face lies at y = 0.
    /// </summary>
    public SceneObject Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(1 / 60f);
    }

    public void Dispose() => Engine.Dispose();
}

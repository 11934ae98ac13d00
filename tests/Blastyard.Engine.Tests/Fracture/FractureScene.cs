/*
 * Supplies the fracture tests with an engine, a floor and small structures whose layout is known
 * exactly. Tower works out centres and passes them to Structure, which makes one piece for each
 * and lists them all on a single root. Single makes a body with no fragments listed, and Blast
 * returns an emitter that the caller must set off. Nothing moves until Steps is called, and
 * disposing the scene disposes its engine.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Fracture;

/// <summary>A headless engine with static ground and helpers that build small pre-cut structures.</summary>
internal sealed class FractureScene : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the ground
    /// is created. Scene objects are made without being handed an engine.
    /// </summary>
    public readonly GameEngine Engine = new(new EngineOptions { EchoLog = false });

    public FractureScene()
    {
        var ground = new SceneObject("Ground");
        // A block 1 high centred at −0.5 has its top at y 0, where the lowest tower pieces,
        // centred at 0.5, stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.AddComponent<BoxCollider>();
    }

    /// <summary>A root with unit-cube pieces at the given centres.</summary>
    public FractureBody Structure(params Vector3[] centres)
    {
        var rootObject = new SceneObject("Building");
        var root = rootObject.AddComponent<FractureBody>();
        // Fragments keeps the order of the centres, and tests pick pieces by that index.
        for (var i = 0; i < centres.Length; i++)
        {
            var o = new SceneObject($"Piece {i}");
            o.Transform.SetParent(rootObject.Transform);
            o.Transform.Position = centres[i];
            o.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
            o.AddComponent<BoxCollider>();
            root.Fragments.Add(o.AddComponent<FractureBody>());
        }
        return root;
    }

    /// <summary>Two unit columns side by side, <paramref name="levels"/> high, standing on the ground.</summary>
    public FractureBody Tower(int levels)
    {
        var centres = new List<Vector3>();
        // Storey y holds indices 2y and 2y + 1, so index / 2 gives the storey: 19 / 2 = 9, the top
        // of Tower(10).
        for (var y = 0; y < levels; y++)
        {
            centres.Add(new Vector3(-0.5f, y + 0.5f, 0));
            centres.Add(new Vector3(0.5f, y + 0.5f, 0));
        }
        return Structure(centres.ToArray());
    }

    /// <summary>A loose single body (a barrel) with its own fracture body.</summary>
    public FractureBody Single(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<CylinderCollider>();
        return o.AddComponent<FractureBody>();
    }

    public BlastEmitter Blast(Vector3 at, float radius, float strength)
    {
        var o = new SceneObject("Blast");
        o.Transform.Position = at;
        var b = o.AddComponent<BlastEmitter>();
        b.Radius = radius;
        b.Strength = strength;
        b.UpwardsModifier = 0f;
        b.ShatterFraction = 0f;
        return b;
    }

    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(1 / 60f);
    }

    public void Dispose() => Engine.Dispose();
}

/*
 * Checks that the same demolition, run twice in one process, ends in exactly the same state.
 * Demolish builds everything in a fresh engine with a fixed seed and boils the result down to a
 * hash and a body count. The test compares the two results, so anything left over from the first
 * run that affects the second shows up as a difference.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;

namespace Blastyard.Engine.Tests.Fracture;

public class DemolitionDeterminismTests
{
    /// <summary>Generates a building, blasts its base, runs two seconds and hashes every body's pose.</summary>
    private static (ulong Hash, int Loose) Demolish()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        ground.AddComponent<BoxCollider>();
        var building = new SceneObject("Building").AddComponent<GeneratedBuilding>();
        building.Description = new BuildingDescription { Width = 4, Depth = 3, Floors = 3 };
        building.Rebuild();
        for (var i = 0; i < 10; i++) engine.Step(1 / 60f);

        var bomb = new SceneObject("Bomb");
        bomb.Transform.Position = new Vector3(-2, 0.5f, 1.6f);
        var blast = bomb.AddComponent<BlastEmitter>();
        blast.Radius = 3f;
        blast.Explode();
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);

        ulong hash = 14695981039346656037;
        // Mixes in the exact bits of the float, so a difference in the last digit changes the
        // hash. The multiplication wraps around on overflow, and makes the order of the values
        // count.
        void Mix(float f)
        {
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211;
        }
        var loose = 0;
        // Pieces get a RigidBody only when activated, so this visits and counts just the loose
        // ones. The order of the bodies goes into the hash as well and must repeat too.
        foreach (var rb in engine.FindObjectsOfType<RigidBody>())
        {
            loose++;
            var p = rb.Position;
            var q = rb.Rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return (hash, loose);
    }

    [Fact]
    public void Demolition_SteppedTwiceInOneProcess_GivesTheSameBodyStates()
    {
        var first = Demolish();
        var second = Demolish();

        // Without this, two runs in which nothing came loose would agree and prove nothing.
        Assert.True(first.Loose > 20, $"only {first.Loose} bodies came loose");
        Assert.Equal(first, second);
    }
}

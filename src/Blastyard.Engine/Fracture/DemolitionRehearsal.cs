using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// A small building brought down on a scratch engine nobody sees: two blasts, the connectivity passes and the storey
/// collapse they cause, debris, falls, contacts and a second of the collapse. The code of a blast is compiled the
/// first time it runs, and the first blast the player sees would pay for that; this pays it ahead, off the frame.
/// </summary>
internal static class DemolitionRehearsal
{
    /// <summary>
    /// Rehearses on this thread and returns how many pieces came loose each time. The scratch engine is current on
    /// this thread meanwhile; the engine that was current before is again afterwards.
    /// </summary>
    public static int Run(bool multithreaded)
    {
        var current = GameEngine.CurrentOrNull;
        try
        {
            // Code first runs unoptimised, and the runtime starts counting calls towards optimising it only after a
            // quiet moment without new code. So: a rehearsal that compiles everything, a pause, a rehearsal that still
            // meets a little new code, a pause in which counting begins, and a rehearsal whose calls are counted; then
            // a wait while the optimised code (the simulation's contact solving above all) is compiled in the background.
            var loose = Rehearse(multithreaded);
            Thread.Sleep(QuietMilliseconds);
            loose = Math.Min(loose, Rehearse(multithreaded));
            Thread.Sleep(QuietMilliseconds);
            loose = Math.Min(loose, Rehearse(multithreaded));
            WaitForOptimisedCode();
            return loose;
        }
        finally
        {
            current?.MakeCurrent();
        }
    }

    // Twice the runtime's own quiet period before it counts calls, so the pause is sure to span one.
    private const int QuietMilliseconds = 250;

    /// <summary>
    /// The optimised code is compiled on the runtime's own background thread, which starts only after its quiet
    /// period: wait until nothing has been compiled for a good while longer than that (at most three seconds), or
    /// the first blasts may still run slow code.
    /// </summary>
    private static void WaitForOptimisedCode()
    {
        const int poll = 50, quietPolls = 6, longest = 3000;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = 0;
        for (var waited = 0; waited < longest && quiet < quietPolls; waited += poll)
        {
            Thread.Sleep(poll);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
    }

    private static int Rehearse(bool multithreaded)
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, MultithreadedPhysics = multithreaded, RandomSeed = 1 }) { IsRehearsal = true };
        const float dt = 1f / 60f;

        var ground = new SceneObject(engine, "Ground", register: true);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(30, 1, 30);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<ContactEar>();

        var buildingObject = new SceneObject(engine, "Building", register: true);
        var building = (GeneratedBuilding)buildingObject.AddComponent(new GeneratedBuilding
        {
            Description = new BuildingDescription { Width = 5, Depth = 4, Floors = 3, Openings = ".W", ColumnSpacing = 2 },
        });
        var root = building.Root!;
        // Debris that lives a quarter of a second goes within the rehearsal, so its removal is rehearsed too.
        foreach (var piece in root.Fragments) piece.DebrisLifetime = 0.25f;
        var loose = 0;
        root.OnFragmentActivated += (_, _) => loose++;
        // Let the storey collapse go over a few steps, as a big building's does.
        root.MaxReleasesPerStep = 40;

        // Round things beside it (barrels, bombs, posts) that the blasts knock over: their contacts with boxes and
        // with each other are other code than box against box.
        for (var i = 0; i < 4; i++)
        {
            var thing = new SceneObject(engine, "Round thing", register: true);
            thing.Transform.Position = new Vector3(-3.5f + i * 0.9f, 0.6f, 2.8f);
            switch (i)
            {
                case 0: thing.AddComponent<CylinderCollider>(); break;
                case 1: thing.AddComponent<SphereCollider>(); break;
                case 2: thing.AddComponent<CapsuleCollider>().Height = 1.2f; break;
                default: thing.AddComponent<CylinderCollider>().Radius = 0.3f; break;
            }
            thing.AddComponent<RigidBody>().Mass = 1f;
        }
        // A bomb thrown fast (continuous collision), shaped off its centre, with a fuse cap riding on it.
        var thrown = new SceneObject(engine, "Thrown", register: true);
        thrown.Transform.Position = new Vector3(0.5f, 1.5f, 9f);
        thrown.AddComponent<SphereCollider>().Center = new Vector3(0, 0.1f, 0);
        var flying = thrown.AddComponent<RigidBody>();
        flying.Mass = 1f;
        flying.ContinuousCollision = true;
        var cap = new SceneObject(engine, "Cap", register: true);
        cap.Transform.SetParent(thrown.Transform, worldPositionStays: false);
        cap.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        cap.Transform.LocalScale = new Vector3(0.2f);
        cap.AddComponent<BoxCollider>();
        cap.AddComponent<RigidBody>().Mass = 0.1f;

        BlastEmitter Bomb(Vector3 at)
        {
            var o = new SceneObject(engine, "Bomb", register: true);
            o.Transform.Position = at;
            var e = o.AddComponent<BlastEmitter>();
            e.Radius = 2.5f;
            e.Strength = 8f;
            return e;
        }
        var corner = Bomb(new Vector3(-2f, 0.5f, 1.5f));
        var middle = Bomb(new Vector3(0.5f, 0.5f, 0f));

        for (var frame = 0; frame < 70; frame++)
        {
            if (frame == 1) flying.Velocity = new Vector3(0, 2f, -40f);
            if (frame == 3) corner.Explode();
            if (frame == 12) middle.Explode();
            engine.Step(dt);
            if (frame % 10 == 0) engine.Physics.Raycast(new Ray(new Vector3(0, 2, -10), Vector3.UnitZ), out _, 30f);
        }
        if (engine.CallInExceptions.Count > 0)
            throw new InvalidOperationException($"The warm-up demolition failed: {engine.CallInExceptions[0].Message}", engine.CallInExceptions[0]);
        return loose;
    }

    /// <summary>Listens for contacts, so their call-ins are rehearsed too.</summary>
    private sealed class ContactEar : Component
    {
        protected internal override void OnContactBegin(Contact contact) { }

        protected internal override void OnContactStay(Contact contact) { }
    }
}

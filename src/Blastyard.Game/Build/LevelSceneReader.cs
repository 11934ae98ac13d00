using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Cameras;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Bombs;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Build;

/// <summary>
/// Reads a level scene (a shipped one or one the player saved) back into a plan: its structures, barrels, stock,
/// day or night and framing. The scene is built as a load builds it, so a damaged file gives the load's own error
/// (file, object, component, field), and nothing of it comes alive.
/// </summary>
public static class LevelSceneReader
{
    public static BuildPlan Read(GameEngine engine, int sceneIndex)
    {
        BuildPlan? plan = null;
        engine.Scenes.Inspect(sceneIndex, objects => plan = FromObjects(objects, engine.Scenes.ScenePath(sceneIndex)));
        return plan!;
    }

    private static List<T> All<T>(IReadOnlyList<SceneObject> objects) where T : class =>
        objects.SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true)).ToList();

    private static BuildPlan FromObjects(IReadOnlyList<SceneObject> objects, string file)
    {
        var building = All<GeneratedBuilding>(objects).FirstOrDefault()
            ?? throw new ContentException(file, null, null, null, "has no GeneratedBuilding, so there is no building to build on");
        var plan = new BuildPlan();
        plan.Structures.AddRange(building.Parts.Select(BuildPlan.Copy));
        foreach (var barrel in All<ExplosiveBarrel>(objects)) plan.Barrels.Add(barrel.Transform.Position with { Y = BuildPlan.BarrelHeight });
        if (All<BombManager>(objects).FirstOrDefault() is { } bombs)
        {
            Array.Clear(plan.Stock);
            for (var i = 0; i < Math.Min(bombs.NumberOfBombs.Length, plan.Stock.Length); i++) plan.Stock[i] = Math.Max(0, bombs.NumberOfBombs[i]);
        }
        plan.Hint = All<Gameplay.Hints.LevelHint>(objects).Select(h => h.Hint.Trim()).FirstOrDefault(h => h.Length > 0);
        if (All<DayNightToggle>(objects).FirstOrDefault() is { Day: { } day }) plan.Night = !day.ActiveSelf;
        var camera = All<EngineCamera>(objects).FirstOrDefault(c => c.SceneObject.CompareTag("MainCamera"));
        if (camera?.Transform.Parent is { } rig)
            plan.View = new BuildView(rig.Position, Degrees(rig.EulerAngles), camera.Transform.LocalPosition, Degrees(camera.Transform.LocalEulerAngles));
        return plan;
    }

    // Angles come back through a rotation: 15° may return as 14.99999°, and a level's framing is set in whole degrees.
    private static Vector3 Degrees(Vector3 euler)
    {
        static float Tidy(float a)
        {
            var r = MathF.Round(a, 3) % 360f;
            if (r > 180f) r -= 360f;
            else if (r <= -180f) r += 360f;
            return r == 0f ? 0f : r;
        }
        return new Vector3(Tidy(euler.X), Tidy(euler.Y), Tidy(euler.Z));
    }
}

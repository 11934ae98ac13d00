/*
 * Tests barrels built from the real template beside a row of building pieces. Level places the
 * barrels and hands the demolition manager a camera shake; a test then activates a barrel's body,
 * which sets off the explosion inside that same call. Frames are stepped afterwards only to let
 * destruction and flying pieces take effect. The cases cover the order of effects, a chain from
 * one barrel to the next, a barrel out of reach of the building and a disabled one.
 */
using System.Numerics;
using System.Reflection;
using Blastyard.Engine.Core;
using Blastyard.Engine.Feedback;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Game.Gameplay.Barrels;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Tests.Gameplay.Barrels;

public class ExplosiveBarrelTests
{
    /// <summary>A row of ten pieces along x at z = 0 and barrels from the real template at the given places.</summary>
    private static (GameplayScene Scene, CameraShake Shake) Level(params Vector3[] barrels)
    {
        // The index in the name is what the Barrel helper looks up, so the two have to stay in
        // step.
        var objects = string.Join(",", barrels.Select((p, i) =>
            $$"""{ "name": "Barrel {{i}}", "template": "Gameplay/Barrel", "position": [{{p.X}}, {{p.Y}}, {{p.Z}}] }"""));
        var scene = GameplayScene.Build([1, 0, 0], extraObjects: objects.Length > 0 ? objects : null);
        var shake = scene.Level.Transform.Find("Gameplay")!.SceneObject.AddComponent<CameraShake>();
        shake.Initialize();
        // The field is private and found by its name; if it is renamed, GetField returns null and
        // every test using this helper fails here.
        typeof(DemolitionManager).GetField("_cameraShakeFeedback", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(scene.Demolition, shake);
        return (scene, shake);
    }

    private static ExplosiveBarrel Barrel(GameplayScene scene, int i) => scene.Level.Transform.Find($"Barrel {i}")!.SceneObject.GetComponent<ExplosiveBarrel>()!;

    [Fact]
    public void BodyLetGo_ShakesFlashesSoundsAndBlasts_AllWithinTheActivation_ThenTheBarrelGoes()
    {
        var (scene, shake) = Level(new Vector3(0, 0.55f, 2.5f));
        using var _ = scene;
        var barrel = Barrel(scene, 0);
        // Fetched before the explosion, because the effect is detached from the barrel and could
        // not be found under it afterwards.
        var effect = barrel.Transform.Find("Explosion")!.SceneObject;
        var blast = barrel.GetComponentInChildren<BlastEmitter>()!;
        var atBlast = new List<string>();
        // Samples the scene at the instant of the blast. What is already running gets listed, and
        // a missing "gone" shows that the barrel is not yet marked for removal.
        blast.OnExploded += _ =>
        {
            if (shake.IsPlaying) atBlast.Add("shake");
            if (effect.Transform.Parent == null && effect.GetComponent<ParticleSystem>()!.IsPlaying) atBlast.Add("effect");
            if (scene.Playing().Contains("Boom")) atBlast.Add("sound");
            if (barrel.SceneObject.IsDestroyPending) atBlast.Add("gone");
        };

        barrel.BarrelRigid!.Activate();

        Assert.Equal(["shake", "effect", "sound"], atBlast);
        // The barrel is only marked for now and dies in the next step. The detached effect
        // outlives it, so the explosion can play on.
        Assert.True(barrel.SceneObject.IsDestroyPending);
        scene.Game.Step();
        Assert.False(barrel.IsAlive);
        Assert.True(effect.IsAlive);
        // The barrel 2.5 units from the row took pieces with it, once they have flown.
        scene.Game.StepSeconds(1f);
        Assert.True(scene.Demolition.FragmentActivationCount > 0);
    }

    [Fact]
    public void TwoBarrelsInReach_TheFirstSetsOffTheSecond()
    {
        // The barrels stand 3 units apart, and the chain must finish within the first Activate, as
        // no frame is stepped before the asserts.
        var (scene, _) = Level(new Vector3(-3, 0.55f, 8), new Vector3(0, 0.55f, 8));
        using var _ = scene;
        var first = Barrel(scene, 0);
        var second = Barrel(scene, 1);
        var explosions = 0;
        second.GetComponentInChildren<BlastEmitter>()!.OnExploded += _ => explosions++;

        first.BarrelRigid!.Activate();

        Assert.Equal(1, explosions);
        Assert.True(second.SceneObject.IsDestroyPending);
    }

    [Fact]
    public void BarrelApartFromTheBuilding_LeavesTheShareAlone()
    {
        var (scene, _) = Level(new Vector3(0, 0.55f, 30));
        using var _ = scene;

        Barrel(scene, 0).BarrelRigid!.Activate();
        scene.Game.StepSeconds(1f);

        // The barrel's own body was activated too, yet it counts neither as a fragment nor towards
        // the demolished share.
        Assert.Equal(0, scene.Demolition.FragmentActivationCount);
        Assert.Equal(0f, DemolitionManager.FragmentsActivatedPercentage);
        Assert.All(scene.Pieces, p => Assert.False(p.IsActivated));
    }

    [Fact]
    public void DisabledBarrel_DoesNotGoOff()
    {
        var (scene, _) = Level(new Vector3(0, 0.55f, 30));
        using var _ = scene;
        var barrel = Barrel(scene, 0);
        // Only the component is switched off. Its body can still be activated, but nothing
        // answers.
        barrel.Enabled = false;

        barrel.BarrelRigid!.Activate();

        Assert.False(barrel.SceneObject.IsDestroyPending);
        Assert.DoesNotContain("Boom", scene.Playing());
    }
}

/*
 * Runs the day/night toggle and the explosion multiplier in a test host and checks what they do to
 * scene objects, the main camera and particle systems. The toggle tests step once to settle the
 * scene, then press Space and compare active flags or the sky colour. The multiplier tests share
 * Explosion, which builds a root with one active and one hidden child, and Multipliers, which
 * reads back the scaled values.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Game.Cameras;
using Blastyard.Game.Tests.Support;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tests.Camera;

public class SceneEffectsTests
{
    /// <summary>
    /// Only whether Day is really showing decides the result; Night's starting flag does not
    /// matter. In the last row Day's own flag is on but its parent is off, so Day counts as hidden:
    /// Space leaves its flag on and turns Night off.
    /// </summary>
    [Theory]
    // day, night, day's parent active → day, night after a press of Space
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, true, true, false, true)]
    [InlineData(false, false, true, true, false)]
    [InlineData(true, true, false, true, false)]
    public void DayNight_Space_LooksAtDayAlone(bool day, bool night, bool dayParentActive, bool dayAfter, bool nightAfter)
    {
        using var game = GameTestHost.Create();
        var parent = new SceneObject("Set-ups");
        var dayObject = new SceneObject("Day");
        dayObject.Transform.SetParent(parent.Transform);
        var nightObject = new SceneObject("Night");
        var toggle = new SceneObject("Toggle").AddComponent<DayNightToggle>();
        toggle.Day = dayObject;
        toggle.Night = nightObject;
        dayObject.SetActive(day);
        nightObject.SetActive(night);
        parent.SetActive(dayParentActive);
        game.Step();
        // Guards the starting point: the toggle has to leave both flags as set until the key is
        // pressed, or the row would not test its own case.
        Assert.Equal((day, night), (dayObject.ActiveSelf, nightObject.ActiveSelf));

        game.PressKey(Key.Space);

        Assert.Equal((dayAfter, nightAfter), (dayObject.ActiveSelf, nightObject.ActiveSelf));
    }

    [Fact]
    public void DayNight_SkyOfTheSetUpShowing_ColoursTheMainCamera()
    {
        using var game = GameTestHost.Create();
        // Nothing here hands this camera to the toggle, so the colour can reach it only by a
        // lookup.
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<EngineCamera>();
        var day = new SceneObject("Day");
        day.AddComponent<SkySetting>().SkyColor = new Color(0.5f, 0.7f, 0.9f);
        var night = new SceneObject("Night");
        night.AddComponent<SkySetting>().SkyColor = new Color(0.05f, 0.06f, 0.15f);
        night.SetActive(false);
        var toggle = new SceneObject("Toggle").AddComponent<DayNightToggle>();
        toggle.Day = day;
        toggle.Night = night;
        game.Step();
        Assert.Equal(new Color(0.5f, 0.7f, 0.9f), camera.BackgroundColor);

        game.PressKey(Key.Space);
        Assert.Equal(new Color(0.05f, 0.06f, 0.15f), camera.BackgroundColor);
        game.PressKey(Key.Space);
        Assert.Equal(new Color(0.5f, 0.7f, 0.9f), camera.BackgroundColor);
    }

    private static (ParticleSystemMultiplier Multiplier, ParticleSystem Root, ParticleSystem Child, ParticleSystem Hidden) Explosion()
    {
        var root = new SceneObject("Explosion");
        var multiplier = root.AddComponent<ParticleSystemMultiplier>();
        ParticleSystem Effect(SceneObject o)
        {
            var ps = o.AddComponent<ParticleSystem>();
            // Off, so that a playing effect in these tests is the result of a call to play it.
            ps.PlayOnAwake = false;
            ps.EmissionRate = 100;
            ps.Main.Duration = 5f;
            ps.Main.StartSpeedMultiplier = 5f;
            return ps;
        }
        var rootEffect = Effect(root);
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Smoke");
        hidden.Transform.SetParent(root.Transform);
        var childEffect = Effect(child);
        var hiddenEffect = Effect(hidden);
        hidden.SetActive(false);
        return (multiplier, rootEffect, childEffect, hiddenEffect);
    }

    private static (float Size, float Speed, float Lifetime) Multipliers(ParticleSystem ps) =>
        (ps.Main.StartSizeMultiplier, ps.Main.StartSpeedMultiplier, ps.Main.StartLifetimeMultiplier);

    /// <summary>
    /// For a multiplier m, size and speed scale by m and lifetime by (m + 1) / 2. With m = 2, speed
    /// goes from 5 to 10 and lifetime from 1 to 1.5; a second call starts from those results and
    /// gives 20 and 1.5 * 1.5 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 1f, 5f, 1f)]
    [InlineData(new[] { 2f }, 2f, 10f, 1.5f)]
    [InlineData(new[] { 2f, 2f }, 4f, 20f, 2.25f)]
    [InlineData(new[] { 0f }, 0f, 0f, 0.5f)]
    public void Multiplier_ScalesEveryActiveEffect_AndCompounds(float[] calls, float size, float speed, float lifetime)
    {
        using var game = GameTestHost.Create();
        var (multiplier, root, child, hidden) = Explosion();
        game.Step();

        foreach (var m in calls) multiplier.PlayExplosionEffect(m);

        Assert.Equal((size, speed, lifetime), Multipliers(root));
        Assert.Equal((size, speed, lifetime), Multipliers(child));
        Assert.Equal((1f, 5f, 1f), Multipliers(hidden));
        Assert.True(root.IsPlaying && child.IsPlaying);
        Assert.False(hidden.IsPlaying);
    }

    [Fact]
    public void Multiplier_RestartsAnEffectThatIsRunning_FromAClearStart()
    {
        using var game = GameTestHost.Create();
        var (multiplier, root, child, _) = Explosion();
        game.Step();
        root.Play();
        game.StepSeconds(1f);
        // Proves there is something to clear: a second at 100 particles a second, well inside the
        // 5 second duration.
        Assert.True(root.ParticleCount > 50 && root.RunTime > 0.9f);

        multiplier.PlayExplosionEffect();

        // No step runs between the call and these checks, so the clearing and the restart both
        // have to happen inside the call.
        Assert.Equal(0, root.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.Equal(0f, root.RunTime);
        Assert.True(root.IsEmitting && child.IsEmitting);
    }
}

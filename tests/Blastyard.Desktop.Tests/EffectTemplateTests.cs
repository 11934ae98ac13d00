/*
 * Loads the effect templates through the real game bootstrap and steps the engine by hand, first
 * to see that particles appear and then that a finished explosion removes its object. The fixed
 * random seed keeps the random choices the same from run to run.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Game;

namespace Blastyard.Desktop.Tests;

public sealed class EffectTemplateTests
{
    [Theory]
    [InlineData("Effects/Explosion", 3)]
    [InlineData("Effects/Smoke", 1)]
    [InlineData("Effects/Dust", 1)]
    [InlineData("Effects/LandingPuff", 1)]
    [InlineData("Effects/Confetti", 1)]
    public void Preset_LoadsAndPlays_MakesParticlesOnEveryEffect(string path, int effects)
    {
        using var engine = GameBootstrap.CreateEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        var fx = engine.Resources.Instantiate(engine.Resources.LoadTemplate(path));
        var systems = ParticleSystem.FindUnder(fx);
        Assert.Equal(effects, systems.Count);
        // Only the first system is played, yet all of them are checked below, so for the explosion
        // this one call must set off all three.
        systems[0].Play();
        for (var i = 0; i < 30; i++) engine.Step(1 / 60f);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, $"{s.SceneObject.Name} made no particles"));
        Assert.Empty(engine.CallInExceptions);
    }

    [Fact]
    public void Explosion_AfterItHasPlayedOut_RemovesItself()
    {
        using var engine = GameBootstrap.CreateEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        var fx = engine.Resources.Instantiate(engine.Resources.LoadTemplate("Effects/Explosion"));
        fx.GetComponent<ParticleSystem>()!.Play();
        // 240 steps of 1/60 s give the explosion 4 seconds to play out; a longer effect would need
        // more steps.
        for (var i = 0; i < 60 * 4; i++) engine.Step(1 / 60f);
        Assert.False(fx.IsAlive);
    }
}

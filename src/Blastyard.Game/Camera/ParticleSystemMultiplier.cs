using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Sits on the root of an explosion made of several particle effects: scales their start size, speed and lifetime by
/// one factor and plays them all from the start. The factors stay in the effects' settings, so calls compound.
/// </summary>
public sealed class ParticleSystemMultiplier : Component
{
    public void PlayExplosionEffect(float multiplier = 1f)
    {
        foreach (var effect in ParticleSystem.FindUnder(SceneObject))
        {
            var main = effect.Main;
            main.StartSizeMultiplier *= multiplier;
            main.StartSpeedMultiplier *= multiplier;
            // Lifetime moves only half way to the factor: a bigger blast lingers a little, not twice as long.
            main.StartLifetimeMultiplier *= (1f - multiplier) * 0.5f + multiplier;
            // Each effect on its own: playing the root would start its children twice, and a running effect would not restart.
            effect.Stop(withChildren: false, clear: true);
            effect.Play(withChildren: false);
        }
    }
}

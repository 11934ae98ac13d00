using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>Sets a bomb off at a point at once, with the explosion a placed bomb has: its blast, its effect, its sound.</summary>
public static class InstantBomb
{
    /// <summary>
    /// Makes a bomb of <paramref name="template"/> at <paramref name="point"/> and sets it off now. A radius or
    /// strength above 0 replaces the template's blast for this one explosion.
    /// </summary>
    public static BombBase? At(GameEngine engine, Template template, Vector3 point, Quaternion rotation, float radius = 0f, float strength = 0f)
    {
        var copy = engine.Resources.Instantiate(template, point, rotation);
        var bomb = copy.GetComponent<BombBase>();
        if (bomb == null)
        {
            engine.Log.Error($"InstantBomb: the template \"{template.Path}\" has no bomb component.");
            engine.Destroy(copy);
            return null;
        }
        foreach (var blast in copy.GetComponentsInChildren<BlastEmitter>())
        {
            if (radius > 0f) blast.Radius = radius;
            if (strength > 0f) blast.Strength = strength;
        }
        bomb.BombCountDownDelay = 0f;
        bomb.StartBombCountDown();
        return bomb;
    }
}

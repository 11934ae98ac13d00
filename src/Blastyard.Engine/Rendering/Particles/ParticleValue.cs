using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering.Particles;

/// <summary>
/// A particle setting that is either one constant or a random pick between <see cref="Constant"/> and
/// <see cref="Max"/> (when <see cref="Max"/> is larger). In content: { "Constant": 1 } or { "Constant": 1, "Max": 2 }.
/// </summary>
public struct ParticleValue
{
    /// <summary>The value, or the low end of the random range.</summary>
    public float Constant;

    /// <summary>The high end of the random range; at or below <see cref="Constant"/> the value is constant.</summary>
    public float Max;

    public ParticleValue(float constant, float max = 0f)
    {
        Constant = constant;
        Max = max;
    }

    public readonly bool IsRandom => Max > Constant;

    public readonly float Evaluate(GameRandom random) => IsRandom ? random.Range(Constant, Max) : Constant;

    public static implicit operator ParticleValue(float constant) => new(constant);
}

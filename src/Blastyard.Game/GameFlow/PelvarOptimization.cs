using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>Holds no behaviour; kept so scenes that carry it still load.</summary>
public sealed class PelvarOptimization : Component
{
    protected override void Start() { }
}

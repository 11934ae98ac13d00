using System.Numerics;

namespace Blastyard.Game.Tools.LevelCheck;

/// <summary>
/// One move of a reference solution: a bomb of a type clicked onto a point of the building, a press of the detonate
/// control, or a wait.
/// </summary>
public sealed record SolutionStep(int BombType, Vector3 Target, bool Detonate, float Wait)
{
    public static SolutionStep Bomb(int type, Vector3 target) => new(type, target, false, 0f);

    public static SolutionStep Press() => new(-1, default, true, 0f);

    public static SolutionStep Pause(float seconds) => new(-1, default, false, seconds);

    public override string ToString() =>
        BombType >= 0 ? $"bomb {BombType} at ({Target.X:0.##}, {Target.Y:0.##}, {Target.Z:0.##})" : Detonate ? "detonate" : $"wait {Wait:0.##} s";
}

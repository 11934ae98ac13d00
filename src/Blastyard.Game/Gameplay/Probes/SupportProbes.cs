using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Gameplay.Probes;

/// <summary>
/// Puts a <see cref="GroundChecker"/> on every piece of the building that the generator says hangs out over nothing,
/// pointed at what holds it, so balconies and spans of deck fall once their support is gone.
/// </summary>
public sealed class SupportProbes : Component
{
    /// <summary>The generated building whose overhangs get probes; the one on this object when not set.</summary>
    [Serialized] private GeneratedBuilding? _building;

    /// <summary>The probes put on, in the building's order.</summary>
    public IReadOnlyList<GroundChecker> Probes => _probes;

    private readonly List<GroundChecker> _probes = new();

    // Every generated building builds itself on creation, so by the first frame its overhangs are known.
    protected override void Start()
    {
        var building = _building.Alive() ? _building : GetComponent<GeneratedBuilding>();
        if (building?.Root == null) return;
        var root = building.Root.Transform;
        foreach (var overhang in building.Overhangs)
        {
            if (!overhang.Piece.Alive() || overhang.Piece.GetComponent<GroundChecker>() != null) continue;
            var probe = overhang.Piece.SceneObject.AddComponent<GroundChecker>();
            probe.direction = root.TransformDirection(overhang.SupportDirection);
            _probes.Add(probe);
        }
    }
}

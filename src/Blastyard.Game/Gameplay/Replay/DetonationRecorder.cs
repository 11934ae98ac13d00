using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Gameplay.Replay;

/// <summary>Starts the instant replay's recording at every detonation, framed on the level's building.</summary>
public sealed class DetonationRecorder : Component
{
    protected override void OnEnable() => BombManager.OnDemolishButtonPressed.Add(Record);

    protected override void OnDisable() => BombManager.OnDemolishButtonPressed.Remove(Record);

    private void Record()
    {
        var (centre, radius) = BuildingFrame();
        Engine.Replay.StartRecording(centre, radius);
    }

    /// <summary>The middle of the building and the radius of the sphere around it, from its pieces as they stand.</summary>
    private (Vector3 Centre, float Radius) BuildingFrame()
    {
        Bounds? all = null;
        if (DemolitionManager.Instance?.BuildingRoot is { } root)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                all = all is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        if (all is not { } bounds) return (Transform.Position, 8f);
        return (bounds.Center, bounds.Extents.Length());
    }
}

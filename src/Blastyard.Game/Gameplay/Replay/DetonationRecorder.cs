using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Tools;

namespace Blastyard.Game.Gameplay.Replay;

/// <summary>
/// Records the instant replay from the level's first detonation, framed on the level's building as it stands then,
/// with the level's scenery named as what the replay camera must see past; each later detonation goes on with it.
/// </summary>
public sealed class DetonationRecorder : Component
{
    protected override void OnEnable() => BombManager.OnDemolishButtonPressed.Add(Record);

    protected override void OnDisable() => BombManager.OnDemolishButtonPressed.Remove(Record);

    private bool _recorded;

    // The first detonation of the level starts the recording; every later one goes on with it, so the replay shows
    // them all in order.
    private void Record()
    {
        if (_recorded) Engine.Replay.ContinueRecording(BuildingBounds(), SceneryBounds());
        else Engine.Replay.StartRecording(BuildingBounds(), SceneryBounds());
        _recorded = true;
    }

    /// <summary>The box round the building's pieces as they stand.</summary>
    private Bounds BuildingBounds()
    {
        Bounds? all = null;
        if (DemolitionManager.Instance?.BuildingRoot is { } root)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                all = all is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        return all ?? new Bounds(Transform.Position - new Vector3(4f), Transform.Position + new Vector3(4f));
    }

    /// <summary>The boxes of the scenery, merged or not: each tree, fence and lamp the camera could fly behind.</summary>
    private List<Bounds> SceneryBounds()
    {
        var boxes = new List<Bounds>();
        foreach (var merge in Engine.FindObjectsOfType<SceneryMerge>())
            foreach (var r in merge.Sources())
                if (r.Mesh != null) boxes.Add(r.Bounds);
        return boxes;
    }
}

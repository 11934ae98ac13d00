using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Gameplay.Demolition;

/// <summary>
/// The ground the building stands on and its rubble lands on: the building's box at the level's start, grown on every
/// side by the building's height (a tower falls at most its own height from its foot) and a little below its foot.
/// What lies on the lot is what the player brought down or left standing; a piece flung far off, high over the top or
/// off the edge of the ground is debris that no view needs to keep in the picture.
/// </summary>
public static class BuildingLot
{
    /// <summary>The least reach round a low building, in metres: its rubble still spreads a little.</summary>
    public const float MinReach = 2f;

    /// <summary>How far under the building's foot a piece still lies on the lot (sunk into the lawn, in a pit).</summary>
    public const float Depth = 1f;

    /// <summary>The lot round a building whose pieces stood in <paramref name="start"/>.</summary>
    public static Bounds Around(Bounds start)
    {
        var reach = MathF.Max(start.Size.Y, MinReach);
        return new Bounds(start.Min - new Vector3(reach, Depth, reach), start.Max + new Vector3(reach, reach, reach));
    }

    /// <summary>
    /// The boxes of the building's pieces that lie on its lot now, standing or fallen: every live piece whose middle is
    /// on the lot (every live piece when none is). Empty before the level's start.
    /// </summary>
    public static List<Bounds> PieceBoxes(DemolitionManager demolition)
    {
        var boxes = new List<Bounds>();
        var everywhere = new List<Bounds>();
        var lot = Around(demolition.StartBox);
        foreach (var piece in demolition.Pieces)
        {
            if (!piece.Alive() || piece.IsDemolished || DemolitionManager.BoxOf(piece) is not { } box) continue;
            everywhere.Add(box);
            if (lot.Contains(box.Center)) boxes.Add(box);
        }
        return boxes.Count > 0 ? boxes : everywhere;
    }
}

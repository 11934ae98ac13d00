using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// Which pieces a laser cuts: its beams sweep a level plane round the laser, so every building piece still standing
/// whose box that plane passes through, within the beams' reach, is cut. The laser's beams and any preview of a cut
/// ask here, so what the player is shown is what the laser does.
/// </summary>
public static class LaserCut
{
    /// <summary>Half the thickness of the cut, in world units: the beam's core.</summary>
    public const float HalfThickness = 0.035f;

    /// <summary>Layers whose pieces a laser cuts.</summary>
    public static readonly string[] Layers = [GameLayers.Destructable, GameLayers.Interior];

    /// <summary>
    /// Whether a laser at <paramref name="origin"/> whose beams reach <paramref name="reach"/> world units cuts a piece
    /// with the world box <paramref name="piece"/>: the plane at the laser's height passes through the box, and the box
    /// comes within the reach of the laser's vertical axis.
    /// </summary>
    public static bool Cuts(Bounds piece, Vector3 origin, float reach)
    {
        if (piece.Min.Y > origin.Y + HalfThickness || piece.Max.Y < origin.Y - HalfThickness) return false;
        var dx = MathF.Max(0f, MathF.Max(piece.Min.X - origin.X, origin.X - piece.Max.X));
        var dz = MathF.Max(0f, MathF.Max(piece.Min.Z - origin.Z, origin.Z - piece.Max.Z));
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the pieces still standing that a laser at
    /// <paramref name="origin"/> reaching <paramref name="reach"/> would cut, each once. A piece shaken loose that still
    /// stands in its place is cut too: it has not come down, and the building's count waits for it. Main thread only.
    /// </summary>
    public static void PiecesCut(GameEngine engine, Vector3 origin, float reach, List<FractureBody> into)
    {
        into.Clear();
        if (!(reach > 0f)) return;
        var found = Found;
        var plane = new Vector3(reach, HalfThickness, reach);
        engine.Physics.OverlapBounds(new Bounds(origin - plane, origin + plane), found, engine.Layers.GetMask(Layers));
        foreach (var c in found)
        {
            var piece = c.GetComponent<FractureBody>();
            if (piece == null || !piece.IsAlive || piece.IsDemolished || into.Contains(piece)) continue;
            if (piece.IsActivated && DemolitionManager.Instance?.IsLooseInPlace(piece) != true) continue;
            if (Cuts(c.Bounds, origin, reach)) into.Add(piece);
        }
        found.Clear();
    }

    // Every laser asks on the main thread, so one list serves them all.
    private static readonly List<Collider> Found = new();
}

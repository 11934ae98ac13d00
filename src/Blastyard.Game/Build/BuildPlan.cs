using System.Numerics;
using System.Reflection;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>
/// A level as build mode shapes it: its structures, its barrels on the ground, its stock per bomb type, day or
/// night, and its camera framing. Plain data; <see cref="BuildEditor"/> changes it and keeps the history.
/// </summary>
public sealed class BuildPlan
{
    /// <summary>Most pieces a level may have: the largest shipped tower, and what a collapse can afford.</summary>
    public const int MaxPieces = 2000;

    /// <summary>Most bombs a level stocks, over all types.</summary>
    public const int MaxBombs = 8;

    /// <summary>Most barrels a level may stand on its lot.</summary>
    public const int MaxBarrels = 24;

    /// <summary>How far from the lot's centre, across, a structure or a barrel may stand (metres).</summary>
    public const float LotReach = 100f;

    /// <summary>Highest a structure's base or a barrel may stand (metres).</summary>
    public const float LotHeight = 50f;

    /// <summary>Whether a point a structure or a barrel stands on is on the lot.</summary>
    public static bool IsOnTheLot(Vector3 p) =>
        MathF.Abs(p.X) <= LotReach && MathF.Abs(p.Z) <= LotReach && p.Y >= -1f && p.Y <= LotHeight;

    /// <summary>Bomb types a stock counts: standard, cluster, laser.</summary>
    public const int BombTypes = 3;

    /// <summary>Height of a barrel's centre when it stands on the ground.</summary>
    public const float BarrelHeight = 0.55f;

    public List<BuildingDescription> Structures { get; } = new();

    /// <summary>Where the barrels stand, on the ground.</summary>
    public List<Vector3> Barrels { get; } = new();

    /// <summary>Bombs per type: standard, cluster, laser.</summary>
    public int[] Stock { get; } = [3, 0, 0];

    /// <summary>Whether the level starts at night.</summary>
    public bool Night { get; set; }

    /// <summary>The one line of the level's idea its fail screen shows, or null for none.</summary>
    public string? Hint { get; set; }

    /// <summary>The framing taken from a view in build mode; null: <see cref="BuildView.Framing"/> of the structures.</summary>
    public BuildView? View { get; set; }

    /// <summary>The framing the level is played with.</summary>
    public BuildView ViewOrFraming => View ?? BuildView.Framing(this);

    public BuildPlan Clone()
    {
        var copy = new BuildPlan { Night = Night, View = View, Hint = Hint };
        copy.Structures.AddRange(Structures.Select(Copy));
        copy.Barrels.AddRange(Barrels);
        Stock.CopyTo(copy.Stock, 0);
        return copy;
    }

    /// <summary>Everything a structure's description holds: its public fields, each a value or a text.</summary>
    internal static readonly FieldInfo[] DescriptionFields = typeof(BuildingDescription).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>A copy of a description: every field is a value or a text, so copying the fields copies it all.</summary>
    public static BuildingDescription Copy(BuildingDescription d)
    {
        var copy = new BuildingDescription();
        foreach (var f in DescriptionFields) f.SetValue(copy, f.GetValue(d));
        return copy;
    }

    /// <summary>The centre of the structures on the ground, the radius about it they reach, and the tallest height.</summary>
    public (Vector3 Centre, float Radius, float Height) Bounds()
    {
        // An empty lot is shown wide, with room to put a few structures down.
        if (Structures.Count == 0) return (Vector3.Zero, 6f, 3f);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        var height = 0f;
        foreach (var d in Structures)
        {
            var half = d.Kind == StructureKind.Round ? d.Radius : 0.5f * d.CellSize * MathF.Sqrt(d.Width * d.Width + d.Depth * d.Depth);
            var at = new Vector2(d.Position.X, d.Position.Z);
            min = Vector2.Min(min, at - new Vector2(half));
            max = Vector2.Max(max, at + new Vector2(half));
            var floors = d.Kind == StructureKind.Bridge ? d.Floors + 1 : d.Floors;
            height = MathF.Max(height, d.Position.Y + floors * d.FloorHeight);
        }
        var centre = (min + max) / 2f;
        return (new Vector3(centre.X, 0f, centre.Y), (max - min).Length() / 2f, height);
    }
}

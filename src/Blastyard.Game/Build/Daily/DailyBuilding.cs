using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build.Daily;

/// <summary>
/// The building of a date: kinds, sizes, colours and a stock drawn from the date alone, between
/// <see cref="MinPieces"/> and <see cref="BuildPlan.MaxPieces"/> pieces. Candidate 0 is the date's first try; a
/// candidate no layout could bring down to three stars gives way to the next, the same on every machine.
/// </summary>
public static class DailyBuilding
{
    public const int MinPieces = 300;

    // Draws of one candidate that miss the piece range are drawn again; past this many the candidate is the last draw cut down.
    private const int Draws = 40;

    private static readonly StructureKind[] Kinds =
        [StructureKind.Block, StructureKind.Block, StructureKind.Block, StructureKind.Round, StructureKind.Hall, StructureKind.Arcade, StructureKind.Bridge];

    private static readonly string[] Openings = [".W", ".DW", "W.", "..W", ".W.D", "WW."];

    private static readonly string[] WallColors = ["#E6B98E", "#D9A47A", "#C8B8A2", "#B9B2A6", "#8FA8BA", "#D6C29C", "#C98F7A", "#A9B7A0"];
    private static readonly string[] RoofColors = ["#A24A36", "#3F6E8C", "#5C6670", "#B04A3A", "#6B4F3A", "#4F7A5A"];

    /// <summary>The seed of a date's candidate: the date as a number, with the candidate mixed in.</summary>
    public static ulong SeedOf(DateOnly date, int candidate) =>
        ((ulong)(date.Year * 10000 + date.Month * 100 + date.Day) << 16) ^ (ulong)candidate * 0x2545F4914F6CDD1DUL;

    /// <summary>The plan of <paramref name="date"/>'s candidate <paramref name="candidate"/> (0 first).</summary>
    public static BuildPlan Generate(GameEngine engine, DateOnly date, int candidate = 0)
    {
        var rng = new DailyRandom(SeedOf(date, candidate));
        BuildPlan? plan = null;
        for (var draw = 0; draw < Draws; draw++)
        {
            plan = Draw(rng);
            var pieces = BuildCheck.CountPieces(engine, plan.Structures).Sum();
            if (pieces is >= MinPieces and <= BuildPlan.MaxPieces) return plan;
        }
        // Not found in range: the smallest sound building, one block, always is.
        var block = Block(rng, 0, 4);
        block.Floors = 3;
        plan = new BuildPlan();
        plan.Structures.Add(block);
        return plan;
    }

    private static BuildPlan Draw(DailyRandom rng)
    {
        var plan = new BuildPlan { Night = rng.Chance(25) };
        var count = rng.Range(1, 3);
        var x = 0f;
        for (var i = 0; i < count; i++)
        {
            var kind = rng.Pick(Kinds);
            var seed = rng.Range(1, 999);
            var d = kind switch
            {
                StructureKind.Round => Round(rng, seed),
                StructureKind.Hall => Hall(rng, seed),
                StructureKind.Arcade => Arcade(rng, seed),
                StructureKind.Bridge => Bridge(rng, seed),
                _ => Block(rng, seed, 7),
            };
            var width = Extent(d);
            d.Position = new Vector3(x + width / 2f, 0, rng.Range(-2, 2) * 0.5f);
            x += width + rng.Range(2, 4);
            plan.Structures.Add(d);
        }
        // Centred on the lot, on the half-metre grid build mode uses.
        var shift = MathF.Round((x - 3f) / 2f * 2f) / 2f;
        foreach (var d in plan.Structures) d.Position -= new Vector3(shift, 0, 0);

        Array.Clear(plan.Stock);
        plan.Stock[0] = rng.Range(2, 4) + (count > 1 ? 1 : 0);
        if (rng.Chance(35)) plan.Stock[1] = 1;
        if (rng.Chance(25)) plan.Stock[2] = 1;
        return plan;
    }

    // How far a structure reaches along the lot's length, for laying them out side by side.
    private static float Extent(BuildingDescription d) => d.Kind switch
    {
        StructureKind.Round => d.Radius * 2f,
        _ => d.Width * d.CellSize,
    };

    private static BuildingDescription Block(DailyRandom rng, int seed, int maxFloors)
    {
        var d = StructureDefaults.For(StructureKind.Block, Vector3.Zero, seed);
        d.Width = rng.Range(4, 8);
        d.Depth = rng.Range(3, 5);
        d.Floors = rng.Range(2, maxFloors);
        d.Openings = rng.Pick(Openings);
        d.ColumnSpacing = rng.Chance(40) ? 2 : 0;
        d.Balconies = rng.Chance(25) ? 1 : 0;
        Colour(rng, d);
        return d;
    }

    private static BuildingDescription Round(DailyRandom rng, int seed)
    {
        var d = StructureDefaults.For(StructureKind.Round, Vector3.Zero, seed);
        d.Radius = rng.Range(15, 22) / 10f;
        d.Segments = rng.Pick([10, 12, 14]);
        d.Floors = rng.Range(2, 6);
        Colour(rng, d);
        return d;
    }

    private static BuildingDescription Hall(DailyRandom rng, int seed)
    {
        var d = StructureDefaults.For(StructureKind.Hall, Vector3.Zero, seed);
        d.Width = rng.Range(6, 10);
        d.Depth = rng.Range(4, 6);
        Colour(rng, d);
        return d;
    }

    private static BuildingDescription Arcade(DailyRandom rng, int seed)
    {
        var d = StructureDefaults.For(StructureKind.Arcade, Vector3.Zero, seed);
        d.Width = rng.Pick([6, 9, 12]);
        d.Floors = rng.Range(1, 2);
        return d;
    }

    private static BuildingDescription Bridge(DailyRandom rng, int seed)
    {
        var d = StructureDefaults.For(StructureKind.Bridge, Vector3.Zero, seed);
        d.Width = rng.Pick([8, 12, 16]);
        d.Floors = rng.Range(1, 3);
        return d;
    }

    private static void Colour(DailyRandom rng, BuildingDescription d)
    {
        if (Color.TryParseHex(rng.Pick(WallColors), out var wall)) d.WallColor = wall;
        if (Color.TryParseHex(rng.Pick(RoofColors), out var roof)) d.RoofColor = roof;
    }
}

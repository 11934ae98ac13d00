/*
 * Describes the adjustable settings of each structure kind as a label with two delegates, one that
 * formats the current value and one that changes it. The delegates hold no structure: the
 * description is passed in at each call, and Step alters that object in place. Plain numbers go
 * through Whole and Number, lists of choices through Cycle, while settings that must keep several
 * properties in agreement, such as arch span or a block's footprint, have their own step code.
 */
using System.Globalization;
using Blastyard.Engine.Fracture;

namespace Blastyard.Game.Build;

/// <summary>One line of the panel: a setting of a structure, how it reads, and what a step down (−1) or up (+1) does to it.</summary>
public sealed record StructureSetting(string Label, Func<BuildingDescription, string> Show, Action<BuildingDescription, int> Step)
{
    /// <summary>
    /// The order here is the order in which steps visit the patterns. Keep the entries distinct:
    /// Cycle looks up the current one by its first match, so stepping up from a second copy would
    /// jump back to the entry after the first.
    /// </summary>
    private static readonly string[] OpeningPatterns = [".W", ".DW", "..W", ".WW", "W", "D.W", "."];

    /// <summary>The settings the panel offers for a structure of <paramref name="kind"/>, main ones first.</summary>
    public static IReadOnlyList<StructureSetting> For(StructureKind kind) => kind switch
    {
        StructureKind.Bridge =>
        [
            Whole("Length", d => d.Width, (d, v) => d.Width = v),
            Whole("Pier every", d => d.ColumnSpacing, (d, v) => d.ColumnSpacing = v),
            Whole("Pier storeys", d => d.Floors, (d, v) => d.Floors = v),
            Whole("Deck width", d => d.Depth, (d, v) => d.Depth = v),
        ],
        StructureKind.Round =>
        [
            Number("Radius", d => d.Radius, (d, v) => d.Radius = v, 0.2f),
            Whole("Segments", d => d.Segments, (d, v) => d.Segments = v, 2),
            Number("Taper", d => d.Taper, (d, v) => d.Taper = v, 0.1f),
            Whole("Bands", d => d.Floors, (d, v) => d.Floors = v),
        ],
        StructureKind.Hall =>
        [
            Whole("Length", d => d.Width, (d, v) => d.Width = v),
            Whole("Span", d => d.Depth, (d, v) => d.Depth = v),
            Whole("Beams every", d => d.ColumnSpacing, (d, v) => d.ColumnSpacing = v),
            Number("Height", d => d.FloorHeight, (d, v) => d.FloorHeight = v, 0.5f),
        ],
        StructureKind.Arcade =>
        [
            new("Arches", d => Text(d.ColumnSpacing > 0 ? d.Width / d.ColumnSpacing : 0), (d, step) => d.Width += step * d.ColumnSpacing),
            // The span changes with the arches kept, so the length stays a whole number of them.
            new("Arch span", d => Text(d.ColumnSpacing), (d, step) =>
            {
                // Counted before the spacing changes: 9 / 3 = 3 arches, so a step up gives spacing
                // 4 and width 12. Counted afterwards, 9 / 4 would give 2 and lose an arch. A
                // spacing of zero or less counts as one arch, which also avoids dividing by zero.
                var arches = d.ColumnSpacing > 0 ? d.Width / d.ColumnSpacing : 1;
                d.ColumnSpacing += step;
                d.Width = arches * d.ColumnSpacing;
            }),
            Whole("Tiers", d => d.Floors, (d, v) => d.Floors = v),
            Whole("Arch pieces", d => d.ArchPieces, (d, v) => d.ArchPieces = v),
        ],
        _ =>
        [
            Whole("Storeys", d => d.Floors, (d, v) => d.Floors = v),
            new("Width", d => Text(d.Width), (d, step) => Footprint.Set(d, Footprint.Resized(d, d.Width + step, d.Depth))),
            new("Depth", d => Text(d.Depth), (d, step) => Footprint.Set(d, Footprint.Resized(d, d.Width, d.Depth + step))),
            new("Openings", d => d.Openings, (d, step) => d.Openings = Cycle(OpeningPatterns, d.Openings, step)),
            Whole("Balconies", d => d.Balconies, (d, v) => d.Balconies = v),
            new("Inner slabs", d => d.InteriorSlabs ? "yes" : "no", (d, _) => d.InteriorSlabs = !d.InteriorSlabs),
            new("Roof", d => d.Roof.ToString(), (d, step) => d.Roof = Cycle(Enum.GetValues<RoofKind>(), d.Roof, step)),
            Whole("Columns every", d => d.ColumnSpacing, (d, v) => d.ColumnSpacing = v),
        ],
    };

    /// <summary>
    /// Both delegates must address the same property, since a step writes back what it has just
    /// read plus the direction times the step: 12 segments with a step of 2 become 10 or 14.
    /// </summary>
    private static StructureSetting Whole(string label, Func<BuildingDescription, int> get, Action<BuildingDescription, int> set, int step = 1) =>
        new(label, d => Text(get(d)), (d, dir) => set(d, get(d) + dir * step));

    /// <summary>
    /// Rounding to hundredths after each step stops float error from building up over many presses,
    /// and matches the two decimals at most that are shown. A step finer than 0.01 would be rounded
    /// away.
    /// </summary>
    private static StructureSetting Number(string label, Func<BuildingDescription, float> get, Action<BuildingDescription, float> set, float step) =>
        new(label, d => get(d).ToString("0.0#", CultureInfo.InvariantCulture), (d, dir) => set(d, MathF.Round((get(d) + dir * step) * 100f) / 100f));

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves through the values in either direction and wraps at both ends; values must not be
    /// empty, because its length is the divisor.
    /// </summary>
    private static T Cycle<T>(T[] values, T current, int step)
    {
        var i = Array.IndexOf(values, current);
        // A current value not in the list gives the first entry, whatever the step. The remainder
        // is taken twice because C# keeps the sign of the dividend: with 7 values, stepping down
        // from index 0 gives -1 % 7 = -1, then (-1 + 7) % 7 = 6, the last entry.
        return values[((i < 0 ? 0 : i + step) % values.Length + values.Length) % values.Length];
    }
}

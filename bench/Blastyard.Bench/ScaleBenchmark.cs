/*
 * Measures how the cost of a collapse grows with the number of pieces. Run starts this same
 * program once for each building size with the command scale-one, and RunOne does the measuring
 * there and prints one line beginning with SCALE. Run splits that line at its spaces and uses the
 * fields by position, first for a table, then for ratios between sizes. The order of fields in
 * RunOne and the column numbers in Run therefore have to change together.
 */
using System.Diagnostics;
using System.Globalization;

namespace Blastyard.Bench;

/// <summary>
/// The collapse benchmark's building at five sizes, from about 500 to about 10,000 pieces, each in a fresh process so
/// its first blast and its peak working set are its own: engine and bare simulation, worker threads, and what one
/// awake piece costs a step at each size.
/// </summary>
internal static class ScaleBenchmark
{
    /// <summary>
    /// Shared by the recorded run, the measured run and the table's heading, so they all speak of
    /// the same number of frames.
    /// </summary>
    private const int Measured = 300;

    // Footprint cells and storeys of the benchmark's building: about 500, 1,000, 2,000, 5,000 and 10,000 pieces.
    private static readonly (int Width, int Depth, int Floors)[] Sizes = [(5, 4, 6), (7, 6, 7), (9, 8, 10), (14, 12, 12), (20, 18, 14)];

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var here = Path.Combine(AppContext.BaseDirectory, "Blastyard.Bench.dll");
        var rows = new List<string[]>();
        var total = Stopwatch.StartNew();
        // Sizes run one after another, so the children don't compete for the processor.
        foreach (var (w, d, f) in Sizes)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // The solver and thread options are handed on so that the child simulates as this
            // process was asked to. Numbers are written in the invariant culture because RunOne
            // parses them that way.
            foreach (var a in new[] { here, "scale-one", w.ToString(inv), d.ToString(inv), f.ToString(inv) }.Concat(SimulationChoice.Args)) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Read in the background while the loop below drains the output; a child that filled
            // an unread error pipe would block, and this process would wait for it forever.
            var err = p.StandardError.ReadToEndAsync();
            string? row = null;
            // Other output is dropped, and if several lines match, the last one counts.
            while (p.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("SCALE ", StringComparison.Ordinal)) row = line;
            p.WaitForExit();
            // One failed size ends the whole benchmark, with the child's error text, since the
            // ratios below need the rows.
            if (row == null) throw new InvalidOperationException($"scale-one {w} {d} {f} failed ({p.ExitCode}): {err.Result}");
            rows.Add(row["SCALE ".Length..].Split(' '));
            // Progress goes to the error stream, which keeps the report on standard output clear
            // of it.
            Console.Error.WriteLine($"  {row}");
        }

        // The median at rest may be the word nan; it parses to NaN, and a ratio made from it
        // prints as NaN.
        double Col(string[] r, int i) => double.Parse(r[i], inv);
        Console.WriteLine($"scale: the collapse building at five sizes, each in a fresh process, worker threads, {Measured} frames measured from the first blast; bare = the replayed simulation idling between steps as the engine did; {SimulationChoice.Describe()}");
        Console.WriteLine("| pieces | awake at peak | awake on average | held at rest at the end | engine median / p99 ms | engine mean ms | engine µs per piece a frame | bare median / p99 ms | first blast ms | allocated per frame | peak working set | engine µs per awake piece-step | bare µs per awake piece-step | engine's own work µs per awake piece-step | at rest after (frames) | engine median at rest ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine($"| {r[0]} | {r[1]} | {r[13]} | {r[14]} | {r[2]} / {r[3]} | {r[12]} | {(Col(r, 12) * 1000 / Col(r, 0)).ToString("0.00", inv)} | {r[4]} / {r[5]} | {r[6]} | {Col(r, 7) / 1024:0.0} KB | {r[8]} MB | {r[9]} | {r[10]} | {r[11]} | {r[15]} | {r[16]} |");
        // The generator decides the exact piece count, so the row nearest to the round number is
        // taken.
        var at1000 = rows.MinBy(r => Math.Abs(Col(r, 0) - 1000))!;
        var at10000 = rows.MinBy(r => Math.Abs(Col(r, 0) - 10000))!;
        // Column 9 is already a cost for each awake piece, so 1.00 means the cost grows in step
        // with the awake pieces; 2.4 µs against 2.0 µs gives 1.20.
        var ratio = Col(at10000, 9) / Col(at1000, 9);
        var bareRatio = Col(at10000, 10) / Col(at1000, 10);
        var ownRatio = Col(at10000, 11) / Col(at1000, 11);
        Console.WriteLine($"  cost per awake piece, {at10000[0]} pieces against {at1000[0]}: engine {ratio.ToString("0.00", inv)} (goal <= 1.2), bare simulation {bareRatio.ToString("0.00", inv)}, the engine's own work {ownRatio.ToString("0.00", inv)}");
        // What the player pays a frame as the building grows: the frame itself, and the frame shared over every piece.
        var at2000 = rows.MinBy(r => Math.Abs(Col(r, 0) - 2000))!;
        var medianRatio = Col(at10000, 2) / Col(at2000, 2);
        var meanRatio = Col(at10000, 12) / Col(at2000, 12);
        // Divides the growth in frame time by the growth in pieces: a mean 6 times as long for
        // 10,000 pieces against 2,000 gives 6 * 2000 / 10000 = 1.2.
        var perPieceRatio = meanRatio * Col(at2000, 0) / Col(at10000, 0);
        Console.WriteLine($"  engine frame, {at10000[0]} pieces against {at2000[0]} ({(Col(at10000, 0) / Col(at2000, 0)).ToString("0.00", inv)} x the pieces): median {medianRatio.ToString("0.00", inv)} x, mean {meanRatio.ToString("0.00", inv)} x while still falling; per piece {perPieceRatio.ToString("0.00", inv)} x");
        // The engine against the bare simulation at the biggest size, and the two sizes once their rubble lies still.
        var overhead = Col(at10000, 2) / Col(at10000, 4);
        var settledRatio = Col(at10000, 16) / Col(at2000, 16);
        Console.WriteLine($"  engine over bare simulation at {at10000[0]} pieces (median frames): {overhead.ToString("0.00", inv)} (goal <= 1.15)");
        Console.WriteLine($"  at rest (at most one piece in 200 awake for a second), {at10000[0]} pieces against {at2000[0]}: {settledRatio.ToString("0.00", inv)} (goal <= 2); came to rest after {at10000[15]} and {at2000[15]} frames past the measured ones");
        Console.WriteLine($"  run time {total.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"RESULT scale bare_per_piece_ratio={bareRatio.ToString("0.00", inv)} own_per_piece_ratio={ownRatio.ToString("0.00", inv)} frame_ratio_10k_2k={medianRatio.ToString("0.00", inv)} mean_frame_ratio_10k_2k={meanRatio.ToString("0.00", inv)} " +
            $"per_piece_ratio={ratio.ToString("0.00", inv)} overhead_10k={overhead.ToString("0.00", inv)} settled_ratio_10k_2k={settledRatio.ToString("0.00", inv)}");
        return 0;
    }

    /// <summary>One size, in this process: a recorded run (its first blast is the fresh process's), a measured run, the bare replays.</summary>
    public static int RunOne(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        // Width, depth and floors must be the first three arguments; solver and thread options may
        // follow, as they were read at program start.
        var building = CollapseBenchmark.Building(int.Parse(args[0], inv), int.Parse(args[1], inv), int.Parse(args[2], inv));
        var recording = new CollapseBenchmark.Recording();
        // Has to be the first simulation in the process: its first frame is reported as the first
        // blast, with the cold start still in it. It also fills the recording that the bare runs
        // replay.
        var first = CollapseBenchmark.RunEngine(multi: true, recording, description: building, measuredFrames: Measured);
        // Run doesn't pass this option or --phases, so both work when scale-one is called by hand.
        // The census prints no SCALE line.
        if (args.Contains("--census"))
        {
            // What the loose pieces are doing through the measured frames, instead of timing them.
            RestCensus.Header();
            var census = new RestCensus();
            CollapseBenchmark.RunEngine(multi: true, null, description: building, measuredFrames: Measured, afterFrame: census.Count);
            return 0;
        }
        var profile = args.Contains("--phases");
        // Taken right before the measured run, so that the differences printed later leave out
        // what the first run collected.
        var pause0 = GC.GetTotalPauseDuration();
        var gc0 = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        // This run supplies the engine's figures; going on until rest adds the frames for the two
        // at-rest columns.
        var engine = CollapseBenchmark.RunEngine(multi: true, null, profile: profile, description: building, measuredFrames: Measured, untilRest: true);
        if (profile)
        {
            // Adds up each phase over the frames, then divides by their number: 450 ms over 300
            // frames prints as 1.50.
            var sums = new double[Blastyard.Engine.Core.FrameProfile.PhaseCount];
            foreach (var ph in engine.Phases)
                for (var k = 0; k < sums.Length; k++) sums[k] += ph[k];
            Console.WriteLine(string.Join("  ", sums.Select((v, k) => $"{(Blastyard.Engine.Core.FramePhase)k} {v / engine.Phases.Count:0.00}")) + $"  frame {engine.FrameMs.Average():0.00} ms a frame on average");
            if (engine.RestedPhases is { } rested)
                Console.WriteLine("at rest: " + string.Join("  ", rested.Select((v, k) => $"{(Blastyard.Engine.Core.FramePhase)k} {v:0.000}")) +
                    $"  simulation's step {engine.RestedWorldStepMs:0.000}  frame {engine.RestedFrameMs.Average():0.000} ms a frame on average (medians: step {Median(Sorted(engine.RestedStepMs)):0.000}, frame {Median(Sorted(engine.RestedFrameMs)):0.000}), {engine.RestedAwake:0.0} bodies awake; the step's stages: " +
                    string.Join("  ", engine.RestedStages.Select((v, k) => $"{(Jitter2.World.Timings)k} {v:0.000}")));
            Console.WriteLine($"collections during the measured run: gen0 {GC.CollectionCount(0) - gc0.Item1}, gen1 {GC.CollectionCount(1) - gc0.Item2}, gen2 {GC.CollectionCount(2) - gc0.Item3}; paused {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0} ms");
        }
        // Its result is thrown away: it warms up the replay code, so that the run below isn't the
        // first to go through it.
        CollapseBenchmark.RunBare(recording, multi: true, null);
        // The engine run's gaps make the simulation idle between steps as it did inside the
        // engine, so the two step costs can be compared.
        var bare = CollapseBenchmark.RunBare(recording, multi: true, engine.Gaps());

        var e = Sorted(engine.FrameMs);
        var b = Sorted(bare.StepMs);
        // What a step costs for each awake piece, summed over the collapse: time over awake bodies, step by step.
        var engineCost = engine.FrameMs.Sum() * 1000 / Math.Max(1, engine.AwakeSteps);
        // Milliseconds times 1000 are microseconds: 600 ms over 300,000 awake piece-steps is 2 µs.
        // The lower limit of 1 avoids dividing by zero when nothing was awake.
        var bareCost = bare.StepMs.Sum() * 1000 / Math.Max(1, bare.AwakeSteps);
        // The engine's own share: its frame less the simulation's step inside it.
        var ownCost = (engine.FrameMs.Sum() - engine.WorldStepMs.Sum()) * 1000 / Math.Max(1, engine.AwakeSteps);
        string F(double v) => v.ToString("0.00", inv);
        // Seventeen fields, numbered 0 to 16 in Run. No field may contain a space, and a missing
        // value needs a word such as nan, or the later columns would shift.
        Console.WriteLine($"SCALE {engine.Pieces} {engine.PeakAwake} {F(Median(e))} {F(P99(e))} {F(Median(b))} {F(P99(b))} {F(first.FrameMs[0])} " +
            $"{engine.AllocatedPerFrame.ToString("0", inv)} {(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("0", inv)} {F(engineCost)} {F(bareCost)} {ownCost.ToString("0.000", inv)} " +
            $"{F(engine.FrameMs.Average())} {(engine.AwakeSteps / (double)engine.FrameMs.Count).ToString("0", inv)} {engine.RestingAtEnd} " +
            $"{engine.RestedAfter} {(engine.RestedFrameMs.Count == 0 ? "nan" : F(Median(Sorted(engine.RestedFrameMs))))}");
        return 0;
    }

    /// <summary>
    /// Sorts into a new array, so the frame lists keep their order in time.
    /// </summary>
    private static double[] Sorted(List<double> xs) => xs.Order().ToArray();

    /// <summary>
    /// Expects sorted input with at least one value. With an even count it takes the upper of the
    /// middle two: of 300 values, index 150.
    /// </summary>
    private static double Median(double[] s) => s[s.Length / 2];

    /// <summary>
    /// The nearest rank on sorted input: 300 values give 297 - 1 = index 296, so three values lie
    /// above it.
    /// </summary>
    private static double P99(double[] s) => s[Math.Clamp((int)Math.Ceiling(s.Length * 0.99) - 1, 0, s.Length - 1)];
}

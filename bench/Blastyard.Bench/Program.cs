/*
 * Runs one benchmark or check, chosen by the first command-line word, and returns its result as
 * the exit code. Control passes once through the switch to a static entry method, which gets the
 * words after its name, except startup-bare, which takes none. A missing or unknown word prints
 * the usage and returns 2.
 */
using Blastyard.Bench;

// Must come before the switch: it sets the solver choice and the worker threads that the commands
// run with, and a bad --solver value throws before any work starts.
SimulationChoice.Read(args);

switch (args.FirstOrDefault())
{
    case "collapse":
        return CollapseBenchmark.Run(args.Skip(1).ToArray());
    case "first-blast":
        return CollapseBenchmark.RunFirstBlast(args.Skip(1).ToArray());
    case "barrels":
        return BarrelChainBenchmark.Run(args[1..]);
    case "levels":
        return LevelsCheck.Run(args[1..]);
    case "render":
        return RenderBenchmark.Run(args[1..]);
    case "scenery":
        return SceneryBenchmark.Run(args[1..]);
    case "startup":
        return StartupBenchmark.Run(args[1..]);
    case "replay":
        return ReplayBenchmark.Run(args[1..]);
    case "startup-bare":
        return StartupBenchmark.RunBare();
    case "window":
        return WindowBenchmark.Run(args[1..]);
    case "window-game":
        return WindowBenchmark.RunGame(args[1..]);
    case "window-bare":
        return BareWindowProgram.Run(args[1..]);
    case "scale":
        return ScaleBenchmark.Run(args[1..]);
    case "rubble":
        return RubbleCensus.Run(args[1..]);
    case "loudness":
        return LoudnessTable.Run(args[1..]);
    case "game":
        // The game program itself, for the checks that play it in a fresh process.
        return Blastyard.Desktop.Program.Main(SimulationChoice.Without(args[1..]));
    // ScaleBenchmark.Run starts this command in child processes, one for each building size.
    case "scale-one":
        return ScaleBenchmark.RunOne(args[1..]);
    default:
        Console.WriteLine("usage: Blastyard.Bench collapse [--multithread [--persistent] [--matched-gaps]] | first-blast [--multithread] [--cold] [--second-run] [--series] | barrels | render [--pieces N] | scenery [--level NAME] [--shots DIR] | startup [--rounds N] | replay | window [--level N] [--rounds R] | scale | loudness | rubble [LEVEL ...] | levels [--info] [--level N ...] [--random K] [--jobs P] [--clicks] [--dump DIR] [--in-game [--runs K]] | game ARGS (the game program)");
        return 2;
}

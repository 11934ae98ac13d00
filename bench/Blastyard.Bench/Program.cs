using Blastyard.Bench;

switch (args.FirstOrDefault())
{
    case "collapse":
        return CollapseBenchmark.Run(args.Skip(1).ToArray());
    case "first-blast":
        return CollapseBenchmark.RunFirstBlast(args.Skip(1).ToArray());
    case "render":
        return RenderBenchmark.Run(args[1..]);
    case "scenery":
        return SceneryBenchmark.Run(args[1..]);
    default:
        Console.WriteLine("usage: Blastyard.Bench collapse [--multithread [--persistent] [--matched-gaps]] | render | scenery [--level NAME] [--shots DIR]");
        return 2;
}

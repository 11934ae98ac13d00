using Blastyard.Bench;

switch (args.FirstOrDefault())
{
    case "collapse":
        return CollapseBenchmark.Run(args.Skip(1).ToArray());
    case "first-blast":
        return CollapseBenchmark.RunFirstBlast(args.Skip(1).ToArray());
    case "levels":
        return LevelsCheck.Run(args[1..]);
    case "render":
        return RenderBenchmark.Run(args[1..]);
    default:
        Console.WriteLine("usage: Blastyard.Bench collapse [--multithread [--persistent] [--matched-gaps]] | render | levels [--info] [--level N ...]");
        return 2;
}

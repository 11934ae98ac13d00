using Blastyard.Bench;

switch (args.FirstOrDefault())
{
    case "collapse":
        return CollapseBenchmark.Run(args.Skip(1).ToArray());
    case "render":
        return RenderBenchmark.Run(args[1..]);
    default:
        Console.WriteLine("usage: Blastyard.Bench collapse [--single-thread] | render");
        return 2;
}

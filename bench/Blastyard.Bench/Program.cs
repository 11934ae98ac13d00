using Blastyard.Bench;

switch (args.FirstOrDefault())
{
    case "collapse":
        return CollapseBenchmark.Run(args.Skip(1).ToArray());
    case "render":
        Console.WriteLine("render benchmark lives in the desktop helper's work");
        return 0;
    default:
        Console.WriteLine("usage: Blastyard.Bench collapse [--multithread] | render");
        return 2;
}

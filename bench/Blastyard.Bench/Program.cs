if (args is ["render", ..]) return Blastyard.Bench.RenderBenchmark.Run(args[1..]);
Console.WriteLine("usage: Blastyard.Bench collapse|render");
return 2;

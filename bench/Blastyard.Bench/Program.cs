Console.WriteLine("usage: Blastyard.Bench collapse|render");
return 2;

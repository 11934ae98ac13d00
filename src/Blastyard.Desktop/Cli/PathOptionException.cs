namespace Blastyard.Desktop.Cli;

/// <summary>A path on the command line that cannot be used; the one-line message names the path and why.</summary>
internal sealed class PathOptionException(string message) : CommandLineException(message);

namespace Blastyard.Desktop.Cli;

/// <summary>A command line the program cannot run with; the message says what is wrong.</summary>
internal class CommandLineException(string message) : Exception(message);

namespace Blastyard.Desktop.Cli;

/// <summary>"--scene NAME" named no scene; the message lists the ones there are.</summary>
internal sealed class SceneNotFoundException(string message) : Exception(message);

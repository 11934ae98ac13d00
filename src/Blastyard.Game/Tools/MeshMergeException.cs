namespace Blastyard.Game.Tools;

/// <summary>A merge that cannot be done; nothing was created. The message names the object and what is wrong with it.</summary>
public sealed class MeshMergeException(string message) : Exception(message);

namespace Blastyard.Game.Build;

/// <summary>A level the player saved, as "My levels" lists it: its name, its scene file, the scene it plays as, and its plan.</summary>
public sealed record SavedLevel(string Name, string SceneFile, int SceneIndex, BuildPlan Plan);

namespace Blastyard.Game.Cameras;

/// <summary>Positions are read and written in world coordinates, or relative to the target's parent.</summary>
public enum ControlSpace { World = 0, Local = 1 }

namespace Blastyard.Game.Cameras;

/// <summary>Which axes follow the finger.</summary>
public enum ControlType { Vertical = 0, Horizontal = 1, Both = 2 }

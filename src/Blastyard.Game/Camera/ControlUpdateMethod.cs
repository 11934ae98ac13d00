namespace Blastyard.Game.Cameras;

/// <summary>The frame phase in which the dragged object moves.</summary>
public enum ControlUpdateMethod { Update = 0, FixedUpdate = 1, LateUpdate = 2 }

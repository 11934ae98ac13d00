using System.Numerics;

namespace Blastyard.Engine.Input;

/// <summary>One touch contact as the host reports it: an id that stays the same while the finger is down, and its position in pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

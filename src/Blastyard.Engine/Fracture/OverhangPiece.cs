using System.Numerics;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// A piece that hangs out over nothing (a balcony, a bridge deck) and the way to what holds it, in the root's own
/// space: the game puts a support probe on it.
/// </summary>
public readonly record struct OverhangPiece(FractureBody Piece, Vector3 SupportDirection);

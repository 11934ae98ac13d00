using System.Numerics;
using Blastyard.Engine.Physics;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>One spot a click would put a bomb on: the surface point, its normal, the bomb's rotation and what was hit.</summary>
public readonly record struct PlacementSpot(Vector3 Point, Vector3 Normal, Quaternion Rotation, Collider Surface);

using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Physics;

/// <summary>A contact between two bodies as seen from one of them: the other object, where, and how hard.</summary>
public readonly record struct Contact(SceneObject Other, Vector3 Point, Vector3 Normal, float Impulse);

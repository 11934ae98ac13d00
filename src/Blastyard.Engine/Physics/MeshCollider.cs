/*
 * Turns a mesh's vertices into one convex hull for the simulation, reading only their positions
 * and not the triangles.
 */
using System.Numerics;
using Blastyard.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Blastyard.Engine.Physics;

/// <summary>The convex hull of a mesh's vertices (concave meshes are filled in).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Four points are the fewest that can enclose a volume, so a lone triangle throws here.
        if (Mesh == null || Mesh.Vertices.Length < 4)
            throw new InvalidOperationException($"MeshCollider on '{Transform.Path}' needs a mesh with at least 4 vertices (has {(Mesh == null ? "no mesh" : Mesh.Vertices.Length + " vertices")}).");
        var points = new JVector[Mesh.Vertices.Length];
        // Scale is applied per axis with its sign kept, so a negative one mirrors the hull: (1, 2,
        // 0) at scale (-2, 1, 1) becomes (-2, 2, 0).
        for (var i = 0; i < points.Length; i++) points[i] = Mesh.Vertices[i] * scale;
        return new ConvexHullShape(ShapeHelper.Tessellate((ReadOnlySpan<JVector>)points));
    }
}

using System.Runtime.CompilerServices;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Blastyard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private List<RaycastHit>? _rayCollect;
    private Vector3 _rayOrigin, _rayDirection;
    private readonly List<IDynamicTreeProxy> _overlapProxies = new();

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>
    /// (world units). A collider the ray starts inside is not reported; the search goes on past it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.DefaultRaycastLayers)
    {
        hit = default;
        if (!PrepareRay(ray, maxDistance, layerMask)) return false;
        _rayCollect = null;
        if (!CastRay(maxDistance, out var proxy, out var normal, out var lambda)) return false;
        var shape = (RigidBodyShape)proxy!;
        var collider = ColliderOf(shape);
        if (collider == null) return false;
        hit = new RaycastHit(_rayOrigin + _rayDirection * lambda, normal, lambda, collider);
        return true;
    }

    /// <summary>Every collider on the mask that the ray meets within the distance, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        if (!PrepareRay(ray, maxDistance, layerMask)) return hits;
        _rayCollect = hits;
        try
        {
            CastRay(maxDistance, out _, out _, out _);
        }
        finally
        {
            _rayCollect = null;
        }
        hits.Sort(static (a, b) =>
        {
            var c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : ShapeIdOf(a.Collider).CompareTo(ShapeIdOf(b.Collider));
        });
        return hits;
    }

    /// <summary>
    /// Query results in the order their shapes were made. The tree's own order follows how the worker threads last
    /// rebuilt it, and a blast that shatters what it meets in that order would make its debris in another order each run.
    /// </summary>
    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) => IdOf(a).CompareTo(IdOf(b));

    private static ulong IdOf(IDynamicTreeProxy p) => p is Shape s ? s.ShapeId : ulong.MaxValue;

    private static ulong ShapeIdOf(Collider c) => c.Shape?.ShapeId ?? ulong.MaxValue;

    private bool PrepareRay(Ray ray, float maxDistance, int layerMask)
    {
        Flush();
        var len = ray.Direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || !(maxDistance > 0)) return false;
        _rayOrigin = ray.Origin;
        _rayDirection = ray.Direction / len;
        _rayMask = layerMask;
        return true;
    }

    private bool CastRay(float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var tree = _world.DynamicTree;
        return float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(_rayOrigin, _rayDirection, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(_rayOrigin, _rayDirection, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody.Tag is PhysicsBody pb && (_rayMask & (1 << (pb.Object.Layer & 31))) != 0;

    private bool RayPost(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a shape meets it at once with no normal: look past it.
        if (r.Lambda <= 0f && r.Normal == JVector.Zero) return false;
        if (_rayCollect == null) return true;
        if (r.Entity is RigidBodyShape s && ColliderOf(s) is { } c)
            _rayCollect.Add(new RaycastHit(_rayOrigin + _rayDirection * r.Lambda, r.Normal, r.Lambda, c));
        return false;
    }

    private static Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is not PhysicsBody pb) return null;
        foreach (var c in pb.Colliders)
            if (c.Shape == shape) return c;
        return null;
    }

    /// <summary>Colliders on the mask that reach into the sphere (boxes and spheres exactly, other shapes by their bounding boxes).</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMasks.AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that reach into the sphere.</summary>
    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMasks.AllLayers)
    {
        results.Clear();
        Flush();
        _overlapProxies.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(_overlapProxies, box);
        _overlapProxies.Sort(ByShapeId);
        foreach (var p in _overlapProxies)
        {
            if (p is not RigidBodyShape s || s.RigidBody?.Tag is not PhysicsBody pb) continue;
            if ((layerMask & (1 << (pb.Object.Layer & 31))) == 0) continue;
            var c = ColliderOf(s);
            if (c == null) continue;
            if (Vector3.DistanceSquared(ClosestPoint(c, center), center) <= radius * radius) results.Add(c);
        }
        _overlapProxies.Clear();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on the mask whose world boxes meet <paramref name="box"/>.</summary>
    public void OverlapBounds(Bounds box, List<Collider> results, int layerMask = LayerMasks.AllLayers)
    {
        results.Clear();
        Flush();
        _overlapProxies.Clear();
        _world.DynamicTree.Query(_overlapProxies, new JBoundingBox(box.Min, box.Max));
        _overlapProxies.Sort(ByShapeId);
        foreach (var p in _overlapProxies)
        {
            if (p is not RigidBodyShape s || s.RigidBody?.Tag is not PhysicsBody pb) continue;
            if ((layerMask & (1 << (pb.Object.Layer & 31))) == 0) continue;
            // The tree's boxes are padded: the shape's own box decides.
            var b = s.WorldBoundingBox;
            if (b.Min.X > box.Max.X || b.Max.X < box.Min.X || b.Min.Y > box.Max.Y || b.Max.Y < box.Min.Y || b.Min.Z > box.Max.Z || b.Max.Z < box.Min.Z) continue;
            if (ColliderOf(s) is { } c) results.Add(c);
        }
        _overlapProxies.Clear();
    }

    /// <summary>The point of a collider nearest to a world point (the point itself when it is inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        Flush();
        var shape = collider.Shape;
        if (shape == null) return collider.Transform.Position;
        var body = shape.RigidBody;
        Vector3 bodyPos = body.Position;
        Quaternion bodyRot = body.Orientation;
        var local = Vector3.Transform(point - bodyPos, Quaternion.Inverse(bodyRot));
        var offset = Vector3.Zero;
        var inner = shape;
        if (shape is TransformedShape ts)
        {
            offset = ts.Translation;
            inner = ts.OriginalShape;
        }
        switch (inner)
        {
            case BoxShape b:
            {
                var h = (Vector3)b.Size * 0.5f;
                var q = Vector3.Clamp(local - offset, -h, h) + offset;
                return bodyPos + Vector3.Transform(q, bodyRot);
            }
            case SphereShape sp:
            {
                var d = local - offset;
                var len = d.Length();
                if (len <= sp.Radius) return point;
                return bodyPos + Vector3.Transform(offset + d / len * sp.Radius, bodyRot);
            }
            default:
            {
                var wb = shape.WorldBoundingBox;
                return Vector3.Clamp(point, wb.Min, wb.Max);
            }
        }
    }
}

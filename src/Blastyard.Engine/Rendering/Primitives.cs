/*
 * Builds simple solid meshes from lists of positions, normals, UVs, tangents and triangle indices.
 * The shared shapes are made once, on first request, from fixed sizes and segment counts, and are
 * reached through the properties or by name; the builder methods can also be called directly and
 * make a new mesh on each call. Vertices are repeated wherever a normal or a UV has to jump, and
 * triangles wind counter-clockwise seen from outside. The capsule has no geometry of its own: it
 * reshapes the output of the sphere builder.
 */
using System.Numerics;

namespace Blastyard.Engine.Rendering;

/// <summary>
/// Built-in meshes, all centred on the origin with size 1 (registered as assets "Cube", "Sphere", "Cylinder", "Plane",
/// "Capsule"), each with normals, a UV channel and tangents along U.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Lazy runs each builder at the first read of its Value and keeps the result, so later readers
    /// get that same mesh rather than a fresh one.
    /// </summary>
    private static readonly Lazy<Mesh> CubeMesh = new(() => Box("Cube", Vector3.One));
    private static readonly Lazy<Mesh> SphereMesh = new(() => UvSphere("Sphere", 0.5f, 10, 16));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => MakeCylinder("Cylinder", 0.5f, 1f, 16));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => MakePlane("Plane", 1f));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => MakeCapsule("Capsule", 0.5f, 1f, 10));

    /// <summary>A 1 × 1 × 1 box.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>A cylinder of diameter 1 and height 1 along Y.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A 1 × 1 square in the XZ plane facing +Y.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>A capsule of diameter 1 and total height 2 along Y.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;

    /// <summary>
    /// Matching is exact and case-sensitive, so "cube" or a null name gives null. Only the mesh
    /// asked for gets built.
    /// </summary>
    public static Mesh? ByName(string name) => name switch
    {
        "Cube" => Cube,
        "Sphere" => Sphere,
        "Cylinder" => Cylinder,
        "Plane" => Plane,
        "Capsule" => Capsule,
        _ => null,
    };

    /// <summary>
    /// Makes 24 vertices, four for each of the six faces, because corners shared between faces
    /// could not hold a flat normal for each.
    /// </summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tan = new List<Vector4>();
        var idx = new List<int>();
        // Adds one face. The normal, u and w must be unit vectors along three different axes, with
        // u and w positive, so that projecting h onto them gives half the face's width and height.
        // For size (2, 4, 6) the +X face has c = (1, 0, 0), du = (0, 2, 0) and dw = (0, 0, 3), so
        // its first corner is (1, -2, -3).
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var b = v.Count;
            var c = normal * h;
            var du = u * Vector3.Dot(u, h);
            var dw = w * Vector3.Dot(w, h);
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            // U runs along u and V along w, so the sign tells whether normal × u points the way V
            // grows: +1 for the +X face, -1 for the -X face.
            var handedness = Vector3.Dot(Vector3.Cross(normal, u), w) > 0 ? 1f : -1f;
            for (var i = 0; i < 4; i++)
            {
                n.Add(normal);
                tan.Add(new Vector4(u, handedness));
            }
            // Counter-clockwise seen from outside: u × w must point along the normal.
            if (Vector3.Dot(Vector3.Cross(u, w), normal) > 0) idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            else idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), uv: uv.ToArray(), tangents: tan.ToArray());
    }

    /// <summary>
    /// Rings run from the top pole (phi 0) to the bottom one (phi π). Both counts are divisors, so
    /// zero gives NaN positions; a closed solid needs at least 2 rings and 3 slices.
    /// </summary>
    public static Mesh UvSphere(string name, float radius, int rings, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tan = new List<Vector4>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs to slices inclusive: the last column lies on the first but has U = 1, otherwise
            // the final strip would run the texture backwards from near 1 to 0.
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(p * radius);
                n.Add(p);
                uv.Add(new Vector2((float)s / slices, 1f - (float)r / rings));
                // Taken from theta alone, so it keeps unit length even at the poles, where the
                // ring shrinks to a point.
                tan.Add(new Vector4(-MathF.Sin(theta), 0, MathF.Cos(theta), 1f));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
            {
                // Each ring holds slices + 1 vertices, so b is the vertex straight below a. With
                // 16 slices, r = 1 and s = 2 give a = 19 and b = 36.
                var a = r * (slices + 1) + s;
                var b = a + slices + 1;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), uv: uv.ToArray(), tangents: tan.ToArray());
    }

    /// <summary>
    /// Centred on the origin, with the wall built first and a separate set of vertices for each
    /// cap, since the rim needs a sideways normal for the wall and a vertical one for the cap.
    /// </summary>
    public static Mesh MakeCylinder(string name, float radius, float height, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tan = new List<Vector4>();
        var idx = new List<int>();
        var hh = height / 2;
        for (var s = 0; s <= slices; s++)
        {
            var t = 2 * MathF.PI * s / slices;
            var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            var along = new Vector4(-MathF.Sin(t), 0, MathF.Cos(t), 1f);
            v.Add(d * radius + new Vector3(0, -hh, 0)); n.Add(d); uv.Add(new Vector2((float)s / slices, 0)); tan.Add(along);
            v.Add(d * radius + new Vector3(0, hh, 0)); n.Add(d); uv.Add(new Vector2((float)s / slices, 1)); tan.Add(along);
        }
        for (var s = 0; s < slices; s++)
        {
            // Wall vertices come in bottom, top pairs, so a is the bottom of this column and a + 2
            // the bottom of the next.
            var a = s * 2;
            idx.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        foreach (var (y, ny) in new[] { (hh, 1f), (-hh, -1f) })
        {
            var centre = v.Count;
            // Cap V grows along +Z. On the top, normal × tangent is Y × X = -Z, hence -1; on the
            // bottom it is +Z, hence 1.
            var capTangent = new Vector4(1, 0, 0, ny > 0 ? -1f : 1f);
            v.Add(new Vector3(0, y, 0)); n.Add(new Vector3(0, ny, 0)); uv.Add(new Vector2(0.5f, 0.5f)); tan.Add(capTangent);
            for (var s = 0; s <= slices; s++)
            {
                var t = 2 * MathF.PI * s / slices;
                v.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius)); n.Add(new Vector3(0, ny, 0));
                uv.Add(new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f)); tan.Add(capTangent);
            }
            // Rim vertex s sits at centre + 1 + s. The two caps face opposite ways, so the order
            // of the rim vertices is swapped between them.
            for (var s = 0; s < slices; s++)
                if (ny > 0) idx.AddRange([centre, centre + s + 2, centre + s + 1]);
                else idx.AddRange([centre, centre + s + 1, centre + s + 2]);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), uv: uv.ToArray(), tangents: tan.ToArray());
    }

    /// <summary>
    /// One-sided: both triangles wind to face +Y, and there are none for the underside.
    /// </summary>
    public static Mesh MakePlane(string name, float size)
    {
        var h = size / 2;
        return new Mesh(name,
            [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 2, 1, 0, 3, 2],
            uv: [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            tangents: [new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1)]);
    }

    /// <summary>
    /// Here height is the straight part only, so the total is height + 2 × radius: 1 + 2 × 0.5 = 2
    /// for the shared capsule. Slices sets the rings from pole to pole, and twice as many segments
    /// go round.
    /// </summary>
    public static Mesh MakeCapsule(string name, float radius, float height, int slices)
    {
        // A sphere split at the equator and pulled apart by the straight part.
        var sphere = UvSphere(name, radius, slices, slices * 2);
        var half = height / 2;
        // Moving vertices only along Y leaves the index list valid, and the sphere's normals, UVs
        // and tangents are reused unchanged. The band of quads between the two halves stretches to
        // form the straight wall.
        var verts = sphere.Vertices.Select(p => p + new Vector3(0, p.Y >= 0 ? half : -half, 0)).ToArray();
        return new Mesh(name, verts, sphere.Normals, sphere.Indices, uv: sphere.UV, tangents: sphere.Tangents);
    }
}

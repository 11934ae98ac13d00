using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Scenery;

/// <summary>
/// Static scenery around a level from a compact description: trees, lamp posts, fences and a ring of distant blocks.
/// Everything is built under this object on the default layer, untagged, and never moves. Lamp heads and the windows
/// of the distant blocks get lit copies under <see cref="NightLights"/> (usually the night set-up), so they glow only
/// while it shows. The same description always gives the same scenery.
/// </summary>
public sealed class GeneratedScenery : Component
{
    /// <summary>Where trees stand (their foot); height and crown vary a little per tree.</summary>
    public Vector3[] Trees = [];

    /// <summary>Where lamp posts stand (their foot).</summary>
    public Vector3[] Lamps = [];

    /// <summary>Fences on the ground, each from (X, Y) to (Z, W) in x and z.</summary>
    public Vector4[] Fences = [];

    /// <summary>Blocks on a ring around the level, far enough out to be a skyline.</summary>
    public int DistantBlocks;

    /// <summary>Radius of the ring of distant blocks.</summary>
    public float DistantRadius = 80f;

    public int Seed = 1;

    public Color CrownColor = new(0.30f, 0.52f, 0.26f);
    public Color TrunkColor = new(0.42f, 0.30f, 0.20f);
    public Color FenceColor = new(0.85f, 0.82f, 0.74f);
    public Color LampColor = new(0.25f, 0.27f, 0.30f);
    public Color LampLightColor = new(1.0f, 0.86f, 0.52f);
    public Color BlockColor = new(0.62f, 0.66f, 0.72f);
    public Color WindowLightColor = new(1.0f, 0.84f, 0.45f);

    /// <summary>The object that holds the lit lamp heads and windows (none: no lights are made).</summary>
    public SceneObject? NightLights;

    private bool _built;

    protected internal override void Awake()
    {
        if (_built) return;
        _built = true;
        var random = new Random(Seed);
        float Vary(float from, float to) => from + (float)random.NextDouble() * (to - from);

        foreach (var foot in Trees)
        {
            var height = Vary(1.6f, 2.6f);
            var crown = Vary(1.6f, 2.4f);
            Part("Trunk", foot + new Vector3(0, height * 0.5f, 0), new Vector3(0.35f, height, 0.35f), Primitives.Cylinder, TrunkColor, collide: true);
            Part("Crown", foot + new Vector3(0, height + crown * 0.35f, 0), new Vector3(crown, crown * 1.15f, crown), Primitives.Sphere, Shade(CrownColor, random));
        }

        foreach (var foot in Lamps)
        {
            Part("Lamp Post", foot + new Vector3(0, 1.8f, 0), new Vector3(0.14f, 3.6f, 0.14f), Primitives.Cylinder, LampColor, collide: true);
            var head = foot + new Vector3(0, 3.7f, 0);
            Part("Lamp Head", head, new Vector3(0.45f, 0.3f, 0.45f), Primitives.Sphere, LampColor);
            if (NightLights != null)
            {
                Light("Lamp Light", head, new Vector3(0.5f, 0.36f, 0.5f), Primitives.Sphere, LampLightColor);
                Light("Lamp Pool", foot + new Vector3(0, 0.02f, 0), new Vector3(3.2f, 0.01f, 3.2f), Primitives.Cylinder, LampLightColor.WithAlpha(0.22f));
            }
        }

        foreach (var f in Fences)
        {
            var from = new Vector3(f.X, 0, f.Y);
            var to = new Vector3(f.Z, 0, f.W);
            var length = Vector3.Distance(from, to);
            if (length < 0.1f) continue;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-(to - from).Z, (to - from).X));
            var posts = Math.Max(1, (int)MathF.Ceiling(length / 2f));
            for (var i = 0; i <= posts; i++)
                Part("Fence Post", Vector3.Lerp(from, to, i / (float)posts) + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), Primitives.Cube, FenceColor, collide: true);
            foreach (var y in new[] { 0.4f, 0.8f })
                Part("Fence Rail", (from + to) * 0.5f + new Vector3(0, y, 0), new Vector3(length, 0.08f, 0.05f), Primitives.Cube, FenceColor, rotation: turn);
        }

        for (var i = 0; i < DistantBlocks; i++)
        {
            var angle = (i + Vary(-0.3f, 0.3f)) * MathF.Tau / DistantBlocks;
            var r = DistantRadius * Vary(0.9f, 1.15f);
            var size = new Vector3(Vary(6f, 12f), Vary(8f, 30f), Vary(6f, 12f));
            var at = new Vector3(MathF.Cos(angle) * r, size.Y * 0.5f, MathF.Sin(angle) * r);
            var face = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            Part("Distant Block", at, size, Primitives.Cube, Shade(BlockColor, random), rotation: face, shadows: false);
            if (NightLights == null) continue;
            // Lit windows on the face that looks in at the level.
            var inward = Vector3.Transform(-Vector3.UnitX, face);
            var along = Vector3.Transform(Vector3.UnitZ, face);
            for (var row = 2f; row < size.Y - 1f; row += 2.4f)
                for (var col = -size.Z * 0.5f + 1.2f; col < size.Z * 0.5f - 0.8f; col += 1.8f)
                    if (random.NextDouble() < 0.45)
                        Light("Window Light", at + inward * (size.X * 0.5f + 0.05f) + along * col + new Vector3(0, row - size.Y * 0.5f, 0),
                            new Vector3(0.05f, 1.0f, 0.8f), Primitives.Cube, WindowLightColor, face);
        }
    }

    private void Part(string name, Vector3 at, Vector3 size, Mesh mesh, Color color, bool collide = false, Quaternion? rotation = null, bool shadows = true)
    {
        var o = Make(name, SceneObject, at, size, rotation);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, CastShadows = shadows });
        if (collide) o.AddComponent(new BoxCollider());
    }

    private void Light(string name, Vector3 at, Vector3 size, Mesh mesh, Color color, Quaternion? rotation = null)
    {
        var o = Make(name, NightLights!, Transform.TransformPoint(at), size, rotation);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, CastShadows = false, Unlit = true });
    }

    private SceneObject Make(string name, SceneObject parent, Vector3 at, Vector3 size, Quaternion? rotation)
    {
        var o = new SceneObject(Engine, name, register: false);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (parent == SceneObject) o.Transform.LocalPosition = at;
        else o.Transform.Position = at;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Transform.LocalScale = size;
        return o;
    }

    private static Color Shade(Color c, Random random)
    {
        var f = 0.88f + (float)random.NextDouble() * 0.24f;
        return new Color(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);
    }
}

/*
 * Draws particles as textured quads turned to the camera, through rlgl's immediate calls. Both
 * Draw overloads sort far to near, call BeginParticles for the camera axes, run one
 * BeginBlend/EndBlend pass per entry of BlendOrder, and close with EndParticles. They must run
 * inside a 3D pass after the solid scene, since particles test against the depth it left. Empty
 * input returns before any GPU state is touched.
 */
using System.Numerics;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Replay;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>Draws live particles as soft round quads that face the camera, after the solid scene.</summary>
internal sealed class ParticleRenderer : IDisposable
{
    /// <summary>
    /// Alpha goes first, so additive glow brightens the smoke already drawn. The far-to-near order
    /// therefore holds only within one blend mode.
    /// </summary>
    private static readonly ParticleBlend[] BlendOrder = [ParticleBlend.Alpha, ParticleBlend.Additive];

    private Texture2D _soft;
    private bool _loaded;

    private void EnsureLoaded()
    {
        // The texture is made at the first draw that has something to show, then kept.
        if (_loaded) return;
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Draw(List<ParticleSystem> systems, Camera3D view)
    {
        if (systems.Count == 0) return;
        // Far effects first, so nearer smoke covers farther smoke and not the other way round.
        var eye = view.Position;
        // Sorts the caller's own list, by each system's position; particles inside a system keep
        // their stored order. Squared distances rank the same as real ones: 100 comes before 9.
        systems.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye)));
        var (right, up) = BeginParticles(view);
        foreach (var blend in BlendOrder)
        {
            BeginBlend(blend);
            foreach (var ps in systems)
            {
                if (ps.Blend != blend) continue;
                foreach (ref readonly var p in ps.Particles)
                    Quad(p.Position, ps.SizeOf(in p), p.Rotation, SceneRenderer.ToRaylib(ps.ColorOf(in p)), right, up);
            }
            EndBlend();
        }
        EndParticles();
    }

    /// <summary>Draws a replay's recorded particles, far ones first, as the live ones are drawn.</summary>
    public void Draw(IReadOnlyList<ReplayParticle> particles, Camera3D view)
    {
        if (particles.Count == 0) return;
        var eye = view.Position;
        // The input is read-only, so the sort works on a copy, in a list reused between calls.
        _sorted.Clear();
        _sorted.AddRange(particles);
        _sorted.Sort((a, b) => Vector3.DistanceSquared(b.Position, eye).CompareTo(Vector3.DistanceSquared(a.Position, eye)));
        var (right, up) = BeginParticles(view);
        foreach (var blend in BlendOrder)
        {
            BeginBlend(blend);
            foreach (var p in _sorted)
            {
                if (p.Blend != blend) continue;
                // Red sits in the top byte and alpha in the lowest: 0xFF8000C0 gives 255, 128, 0,
                // 192.
                var c = new Color((byte)(p.Rgba >> 24), (byte)(p.Rgba >> 16), (byte)(p.Rgba >> 8), (byte)p.Rgba);
                Quad(p.Position, p.Size, p.Rotation, c, right, up);
            }
            EndBlend();
        }
        EndParticles();
    }

    private readonly List<ReplayParticle> _sorted = new();

    /// <summary>Readies the particle pass and gives the camera's right and up, which every quad faces along.</summary>
    private (Vector3 Right, Vector3 Up) BeginParticles(Camera3D view)
    {
        EnsureLoaded();
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        // Rebuilt from the other two axes, so it is square to the view even when view.Up is not.
        var up = Vector3.Cross(right, forward);
        // Particles are seen through each other: test depth against the scene but write none.
        Rlgl.DrawRenderBatchActive();
        // Needs the flush above first, or geometry queued earlier would be drawn without writing
        // depth.
        Rlgl.DisableDepthMask();
        return (right, up);
    }

    private static void EndParticles()
    {
        // Flushed while the mask is still off, or the queued quads would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void BeginBlend(ParticleBlend blend)
    {
        Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    private static void EndBlend()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private static void Quad(Vector3 position, float size, float rotation, Color c, Vector3 right, Vector3 up)
    {
        if (size <= 0 || c.A == 0) return;
        var half = size * 0.5f;
        // Degrees, turning anticlockwise on screen: at 90 with size 2, r becomes up and u becomes
        // -right.
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        var r = (right * cos + up * sin) * half;
        var u = (up * cos - right * sin) * half;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners run anticlockwise as the camera sees them, which makes this the front face.
        Vertex(position - r + u, 0, 0);
        Vertex(position - r - u, 0, 1);
        Vertex(position + r - u, 1, 1);
        Vertex(position + r + u, 1, 0);
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        // Vertex3f takes the current texture coordinate, so that must be set first.
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_soft);
    }
}

using System.Numerics;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Replay;
using Raylib_cs;

namespace Blastyard.Desktop.Rendering;

/// <summary>Draws live particles as soft round quads that face the camera, after the solid scene.</summary>
internal sealed class ParticleRenderer : IDisposable
{
    private static readonly ParticleBlend[] BlendOrder = [ParticleBlend.Alpha, ParticleBlend.Additive];

    private Texture2D _soft;
    private bool _loaded;

    private void EnsureLoaded()
    {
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
        EnsureLoaded();
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        // Far effects first, so nearer smoke covers farther smoke and not the other way round.
        var eye = view.Position;
        systems.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye)));
        // Particles are seen through each other: test depth against the scene but write none.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var blend in BlendOrder)
        {
            Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var ps in systems)
            {
                if (ps.Blend != blend) continue;
                foreach (ref readonly var p in ps.Particles) Quad(ps, in p, right, up);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws a replay's recorded particles, far ones first, as the live ones are drawn.</summary>
    public void Draw(IReadOnlyList<ReplayParticle> particles, Camera3D view)
    {
        if (particles.Count == 0) return;
        EnsureLoaded();
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var eye = view.Position;
        _sorted.Clear();
        _sorted.AddRange(particles);
        _sorted.Sort((a, b) => Vector3.DistanceSquared(b.Position, eye).CompareTo(Vector3.DistanceSquared(a.Position, eye)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var blend in BlendOrder)
        {
            Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var p in _sorted)
            {
                if (p.Blend != blend || p.Size <= 0 || (p.Rgba & 0xFF) == 0) continue;
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                var r = (right * cos + up * sin) * (p.Size * 0.5f);
                var u = (up * cos - right * sin) * (p.Size * 0.5f);
                Rlgl.Color4ub((byte)(p.Rgba >> 24), (byte)(p.Rgba >> 16), (byte)(p.Rgba >> 8), (byte)p.Rgba);
                Vertex(p.Position - r + u, 0, 0);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private readonly List<ReplayParticle> _sorted = new();

    private static void Quad(ParticleSystem ps, in Particle p, Vector3 right, Vector3 up)
    {
        var half = ps.SizeOf(in p) * 0.5f;
        if (half <= 0) return;
        var c = SceneRenderer.ToRaylib(ps.ColorOf(in p));
        if (c.A == 0) return;
        var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
        var r = (right * cos + up * sin) * half;
        var u = (up * cos - right * sin) * half;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p.Position - r + u, 0, 0);
        Vertex(p.Position - r - u, 0, 1);
        Vertex(p.Position + r - u, 1, 1);
        Vertex(p.Position + r + u, 1, 0);
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_soft);
    }
}

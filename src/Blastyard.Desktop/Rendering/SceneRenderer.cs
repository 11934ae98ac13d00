using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;
using Raylib_cs;
using EngineCamera = Blastyard.Engine.Rendering.Camera;
using EngineColor = Blastyard.Engine.Core.Color;
using EngineMesh = Blastyard.Engine.Rendering.Mesh;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes from the main camera: every active mesh renderer, lit by the scene's sun, instanced by
/// mesh with a colour per piece, then the particles. It only reads the scene graph.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly EngineColor NoCameraSky = new(0.53f, 0.75f, 0.93f);

    private readonly MeshUploader _meshes = new();
    private readonly Dictionary<(EngineMesh Mesh, bool Transparent), Batch> _batches = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<Batch> _transparent = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<IDesktopOverlay> _overlays = new();
    private readonly ParticleRenderer _particles = new();
    private Shader _shader;
    private int _locLightDirection, _locLightColor, _locAmbient, _locSky, _locCamera, _locFog, _locMvp;
    private int _locShadowsOn, _locLightVp, _locShadowMap, _locShadowTexel;
    private ShadowMap? _shadowMap;
    private Light? _sun;
    private EngineCamera? _mainCamera;
    private int _frame;

    /// <summary>Draw the sun's shadows where the scene's light asks for them.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Above this many pieces the shadow pass is skipped: on the software renderer it costs a third to a half of the
    /// frame, which 1,000 pieces can afford at 60 fps and 2,000 cannot (see bench/README.md).
    /// </summary>
    public int MaxShadowedPieces { get; set; } = 1500;

    /// <summary>Edge of the square shadow map in texels.</summary>
    public const int ShadowMapSize = 1024;

    private const int ShadowTextureSlot = 10;

    /// <summary>Active components that draw an overlay this frame.</summary>
    public IReadOnlyList<IDesktopOverlay> Overlays => _overlays;

    /// <summary>Pieces drawn in the last frame.</summary>
    public int DrawnInstances { get; private set; }

    /// <summary>Instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lit mesh shader did not compile; see the log above.");
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locShadowsOn = Raylib.GetShaderLocation(_shader, "shadowsOn");
        _locLightVp = Raylib.GetShaderLocation(_shader, "lightViewProjection");
        _locShadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
        _locShadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _locLightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
        _locCamera = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _locFog = Raylib.GetShaderLocation(_shader, "fogDistance");
    }

    /// <summary>Clears to the sky and draws the 3D scene. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine)
    {
        _frame++;
        Collect(engine);
        var camera = _mainCamera;
        Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraSky));
        if (camera == null)
        {
            DrawnInstances = DrawCalls = 0;
            return;
        }
        var view = ViewOf(camera);
        DrawnInstances = 0;
        DrawCalls = 0;
        foreach (var b in _opaque) b.Buffers.Upload(b.Matrices.AsSpan(0, b.Count), b.Colors.AsSpan(0, b.Count));
        foreach (var b in _transparent) b.Buffers.Upload(b.Matrices.AsSpan(0, b.Count), b.Colors.AsSpan(0, b.Count));
        var pieces = 0;
        foreach (var b in _opaque) pieces += b.Count;
        var shadows = ShadowsEnabled && _sun is { Shadows: true } && pieces <= MaxShadowedPieces;
        if (shadows) RenderShadowMap(camera, view);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        SetLighting(camera, view.Position);
        Raylib.SetShaderValue(_shader, _locShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_shader, _locLightVp, _shadowMap!.LightViewProjection);
            Raylib.SetShaderValue(_shader, _locShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_shader, _locShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadowMap.DepthTexture);
        }
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        foreach (var b in _opaque) DrawBatch(b);
        foreach (var b in _transparent) DrawBatch(b);
        Rlgl.DisableShader();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        _particles.Draw(_particleSystems, view);
        Raylib.EndMode3D();
    }

    /// <summary>The camera raylib draws with: the main camera's pose plus any shake it carries.</summary>
    internal static Camera3D ViewOf(EngineCamera camera)
    {
        var t = camera.Transform;
        var rotation = t.Rotation * camera.ShakeRotation;
        var position = t.Position + camera.ShakeOffset;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(position, position + forward, up, camera.FieldOfView, CameraProjection.Perspective);
    }

    private void Collect(GameEngine engine)
    {
        foreach (var b in _batches.Values) b.Count = 0;
        _opaque.Clear();
        _transparent.Clear();
        _particleSystems.Clear();
        _overlays.Clear();
        _sun = null;
        _mainCamera = null;
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
        foreach (var b in _batches.Values)
        {
            if (b.Count == 0) continue;
            b.LastUsed = _frame;
            (b.Transparent ? _transparent : _opaque).Add(b);
        }
        // Meshes that are gone for good (debris shapes of a finished level) should not keep their buffers forever.
        if (_frame % 600 == 0)
            foreach (var key in _batches.Where(kv => _frame - kv.Value.LastUsed > 600).Select(kv => kv.Key).ToList())
            {
                _batches[key].Buffers.Dispose();
                _batches.Remove(key);
            }
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, Mesh: { } mesh } r:
                    Add(mesh, r.Color, o.Transform.LocalToWorld);
                    break;
                case ParticleSystem { Enabled: true } ps when ps.ParticleCount > 0:
                    _particleSystems.Add(ps);
                    break;
                case Light { Enabled: true } light when _sun == null:
                    _sun = light;
                    break;
                // The same pick as Camera.Main, found on the walk the renderer makes anyway.
                case EngineCamera { Enabled: true } cam when _mainCamera == null && o.Tag == "MainCamera":
                    _mainCamera = cam;
                    break;
                case IDesktopOverlay overlay when components[i].Enabled:
                    _overlays.Add(overlay);
                    break;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    private void Add(EngineMesh mesh, EngineColor color, Matrix4x4 world)
    {
        var key = (mesh, color.A < 0.999f);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch(_meshes.Get(mesh), key.Item2);
            _batches[key] = b;
        }
        if (b.Count == b.Matrices.Length)
        {
            Array.Resize(ref b.Matrices, b.Matrices.Length * 2);
            Array.Resize(ref b.Colors, b.Colors.Length * 2);
        }
        // Uploaded as they are: GL reads the rows of a System.Numerics matrix as the columns it wants.
        b.Matrices[b.Count] = world;
        b.Colors[b.Count++] = ToRaylib(color);
    }

    private void SetLighting(EngineCamera camera, Vector3 eye)
    {
        Vector3 direction, color, ambient;
        if (_sun != null)
        {
            direction = Vector3.Normalize(_sun.Transform.Forward);
            color = Rgb(_sun.Color) * _sun.Intensity;
            ambient = Rgb(_sun.AmbientColor);
        }
        else
        {
            direction = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
            color = new Vector3(0.8f);
            ambient = new Vector3(0.5f);
        }
        Raylib.SetShaderValue(_shader, _locLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, Rgb(camera.BackgroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamera, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFog, MathF.Max(camera.FarClip * 0.8f, 1f), ShaderUniformDataType.Float);
    }

    private void DrawBatch(Batch b)
    {
        b.Buffers.Draw(b.Gpu, Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, b.Count);
        DrawnInstances += b.Count;
        DrawCalls++;
    }

    /// <summary>The sun's depth map over the ground the camera looks at; see-through pieces cast none.</summary>
    private void RenderShadowMap(EngineCamera camera, Camera3D view)
    {
        _shadowMap ??= new ShadowMap(ShadowMapSize);
        var forward = Vector3.Normalize(view.Target - view.Position);
        var distance = forward.Y < -0.05f ? Math.Clamp(-view.Position.Y / forward.Y, 5f, 60f) : 30f;
        var focus = view.Position + forward * distance;
        var radius = Math.Clamp(distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.6f, 12f, 40f);
        _shadowMap.Render(focus, radius, Vector3.Normalize(_sun!.Transform.Forward), _ =>
        {
            foreach (var b in _opaque) b.Buffers.Draw(b.Gpu, Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, b.Count);
        });
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        _particles.Dispose();
        foreach (var b in _batches.Values) b.Buffers.Dispose();
        _shadowMap?.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
    }

    /// <summary>This frame's instances of one mesh, solid or see-through.</summary>
    private sealed class Batch(Raylib_cs.Mesh gpu, bool transparent)
    {
        public readonly Raylib_cs.Mesh Gpu = gpu;
        public readonly bool Transparent = transparent;
        public readonly InstanceBuffers Buffers = new();
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public Raylib_cs.Color[] Colors = new Raylib_cs.Color[16];
        public int Count;
        public int LastUsed;
    }
}

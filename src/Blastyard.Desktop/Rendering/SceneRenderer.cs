using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Blastyard.Engine.Rendering.Camera;
using EngineColor = Blastyard.Engine.Core.Color;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes from the main camera: every active mesh renderer, lit by the scene's sun, instanced by
/// sub-mesh with a colour per instance (its material's, tinted by the renderer), then the particles. It only reads
/// the scene graph.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly EngineColor NoCameraSky = new(0.53f, 0.75f, 0.93f);

    private readonly MeshUploader _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly RenderList _list = new();
    private Shader _shader;
    private int _locLightDirection, _locLightColor, _locAmbient, _locSky, _locCamera, _locFog, _locMvp;
    private int _locShadowsOn, _locLightVp, _locShadowMap, _locShadowTexel, _locUnlit;
    private ShadowMap? _shadowMap;
    private StillPicture? _picture;
    private readonly StillBatches _stillBatches = new();
    private readonly List<RenderBatch> _still = new();
    private StillView _lastView;
    private int _viewStillFor;

    /// <summary>
    /// Draw what has stood still for a while (the scenery, an unblown building) once into a picture and start each
    /// frame from it. Off, everything is drawn every frame.
    /// </summary>
    public bool KeepStillPicture { get; set; } = true;

    /// <summary>Draw the sun's shadows where the scene's light asks for them.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Above this many pieces the shadow pass is skipped: on the software renderer it costs a third to a half of the
    /// frame, which 1,000 pieces can afford at 60 fps and 2,000 cannot (see bench/README.md).
    /// </summary>
    public int MaxShadowedPieces { get; set; } = DefaultMaxShadowedPieces;

    public const int DefaultMaxShadowedPieces = 1500;

    /// <summary>Edge of the square shadow map in texels.</summary>
    public const int ShadowMapSize = 1024;

    private const int ShadowTextureSlot = 10;

    /// <summary>Of the pieces drawn in the last frame, those that came from the still picture.</summary>
    public int StillInstances { get; private set; }

    /// <summary>Pieces drawn in the last frame.</summary>
    public int DrawnInstances { get; private set; }

    /// <summary>Milliseconds the last frame's walk of the scene took (gathering what to draw, before any drawing).</summary>
    public double SceneWalkMs { get; private set; }

    /// <summary>Instanced draw calls in the last frame: one per sub-mesh batch, the shadow pass not counted.</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lit mesh shader did not compile; see the log above.");
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locShadowsOn = Raylib.GetShaderLocation(_shader, "shadowsOn");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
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
        var walk = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in _list.Collect(engine)) b.Buffers.Dispose();
        SceneWalkMs = System.Diagnostics.Stopwatch.GetElapsedTime(walk).TotalMilliseconds;
        var camera = _list.MainCamera;
        Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraSky));
        DrawnInstances = 0;
        DrawCalls = 0;
        StillInstances = 0;
        if (camera == null) return;
        var replay = engine.Replay.Playback;
        var view = replay != null ? ReplayViewOf(engine) : ViewOf(camera);
        var sun = _list.Sun;
        var shadows = ShadowsEnabled && sun is { Shadows: true } && _list.OpaqueInstances <= MaxShadowedPieces;
        var look = LookOf(camera, sun, view);
        var still = PickStill(look, live: shadows || replay != null);
        var fromPicture = still.Count > 0 && _picture!.Holds(look, still);
        foreach (var b in _list.Opaque)
            if (!fromPicture || !still.Contains(b)) Prepare(b);
        foreach (var b in _list.Transparent) Prepare(b);
        if (shadows) RenderShadowMap(camera, view, sun!);
        if (still.Count > 0 && !fromPicture)
            _picture!.Draw(look, view, ToRaylib(camera.BackgroundColor), () => BeginLitPass(look, shadows: false), () =>
            {
                foreach (var b in still) DrawBatch(b);
                Rlgl.DisableShader();
            }, () =>
            {
                foreach (var b in still) DrawShapes(b);
            }, still);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        if (still.Count > 0)
        {
            _picture!.CopyOnto();
            foreach (var b in still) StillInstances += b.Count;
            // Drawn into the picture this frame, they are counted already.
            if (fromPicture) foreach (var b in still) DrawnInstances += b.Count;
        }
        BeginLitPass(look, shadows);
        foreach (var b in _list.Opaque)
            if (still.Count == 0 || !still.Contains(b)) DrawBatch(b);
        foreach (var b in _list.Transparent) DrawBatch(b);
        Rlgl.DisableShader();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        _particles.Draw(_list.Particles, view);
        if (replay != null) _particles.Draw(replay.Particles, view);
        Raylib.EndMode3D();
    }

    /// <summary>Uploads the mesh the first time it is seen and this frame's instances every time.</summary>
    private void Prepare(RenderBatch b)
    {
        if (!b.Uploaded)
        {
            b.Gpu = _meshes.Get(b.Mesh, b.SubMesh);
            b.Uploaded = true;
        }
        b.Buffers.Upload(b.Matrices.AsSpan(0, b.Count), b.Colors.AsSpan(0, b.Count));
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

    /// <summary>The replay's own camera, circling the building.</summary>
    private static Camera3D ReplayViewOf(GameEngine engine)
    {
        var (position, target, fov) = engine.Replay.View;
        return new Camera3D(position, target, Vector3.UnitY, fov, CameraProjection.Perspective);
    }

    /// <summary>The sun, sky and fog the lit shader draws with this frame, with the view: all a still picture depends on.</summary>
    private static StillView LookOf(EngineCamera camera, Light? sun, Camera3D view)
    {
        Vector3 direction, color, ambient;
        if (sun != null)
        {
            direction = Vector3.Normalize(sun.Transform.Forward);
            color = Rgb(sun.Color) * sun.Intensity;
            ambient = Rgb(sun.AmbientColor);
        }
        else
        {
            direction = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
            color = new Vector3(0.8f);
            ambient = new Vector3(0.5f);
        }
        return new StillView(view.Position, view.Target, view.Up, view.FovY, camera.NearClip, camera.FarClip,
            Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), direction, color, ambient, Rgb(camera.BackgroundColor), MathF.Max(camera.FarClip * 0.8f, 1f));
    }

    /// <summary>Sets the lit shader's uniforms and turns it on for the batches that follow. Call inside a 3D pass.</summary>
    private void BeginLitPass(StillView l, bool shadows)
    {
        Raylib.SetShaderValue(_shader, _locLightDirection, l.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, l.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, l.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, l.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamera, l.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFog, l.Fog, ShaderUniformDataType.Float);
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
    }

    /// <summary>
    /// The solid batches this frame can take from the still picture: those that have not changed for a while, seen
    /// from a view that has not either. None while the sun casts shadows (what moves darkens what stands still), in a
    /// replay (its camera circles) or when switched off.
    /// </summary>
    private List<RenderBatch> PickStill(StillView look, bool live)
    {
        if (!KeepStillPicture || live)
        {
            _stillBatches.Clear();
            _still.Clear();
            _picture?.Drop();
            _viewStillFor = 0;
            return _still;
        }
        _viewStillFor = _lastView == look ? _viewStillFor + 1 : 0;
        _lastView = look;
        _stillBatches.Update(_list.Opaque, _still);
        if (_viewStillFor < StillBatches.SettleFrames) _still.Clear();
        if (_still.Count == 0) _picture?.Drop();
        else _picture ??= new StillPicture();
        return _still;
    }

    /// <summary>The batch's instances with whatever shader is on: no uniforms set, nothing counted.</summary>
    private static void DrawShapes(RenderBatch b) => b.Buffers.Draw(b.Gpu, Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, b.Count);

    private void DrawBatch(RenderBatch b)
    {
        Raylib.SetShaderValue(_shader, _locUnlit, b.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        DrawShapes(b);
        DrawnInstances += b.Count;
        DrawCalls++;
    }

    /// <summary>The sun's depth map over the ground the camera looks at; see-through pieces cast none.</summary>
    private void RenderShadowMap(EngineCamera camera, Camera3D view, Light sun)
    {
        _shadowMap ??= new ShadowMap(ShadowMapSize);
        var forward = Vector3.Normalize(view.Target - view.Position);
        var distance = forward.Y < -0.05f ? Math.Clamp(-view.Position.Y / forward.Y, 5f, 60f) : 30f;
        var focus = view.Position + forward * distance;
        var radius = Math.Clamp(distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.6f, 12f, 40f);
        _shadowMap.Render(focus, radius, Vector3.Normalize(sun.Transform.Forward), _ =>
        {
            foreach (var b in _list.Opaque)
                if (b.CastsShadows) DrawShapes(b);
        });
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        _particles.Dispose();
        foreach (var b in _list.All) b.Buffers.Dispose();
        _shadowMap?.Dispose();
        _picture?.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
    }
}

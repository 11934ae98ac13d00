/*
 * Replays a simulation log in a raylib window and prints how long each frame, its simulation steps
 * and the parts of its drawing took. Run opens the window before it builds the program, because
 * meshes, shader and buffers need the graphics context, and disposes it before the window closes.
 * Play applies log entries up to each frame's end and then calls Draw. Draw sorts the bodies'
 * shapes into one instance list per mesh kind and uploads them; the shadow pass and the lit pass
 * both draw from those same buffers.
 */
using System.Diagnostics;
using System.Numerics;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Raylib_cs;
using JBody = Jitter2.Dynamics.RigidBody;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Blastyard.Bench;

/// <summary>
/// The bare program of the window benchmark: a window, the bare simulation replaying the game's log of one detonation
/// frame by frame (each frame the steps the game's frame took), every simulated body that the game draws drawn
/// instanced with the game's meshes, shader, camera, sun and shadow rule, and the level's scenery as the game showed it
/// at the detonation (the ground, trees, skyline, the detonator), drawn each frame. No engine, UI, effects or sound.
/// </summary>
internal sealed class BareWindowProgram : IDisposable
{
    /// <summary>
    /// The values index _gpu, _matrices, _colors and _buffers, and the loops over them count to a
    /// literal 4, so a new kind means changing all of these together.
    /// </summary>
    private enum Kind { Cube, Sphere, Cylinder, Capsule }

    /// <summary>
    /// The sampler uniform and the texture binding must name the same slot.
    /// </summary>
    private const int ShadowTextureSlot = 10;

    private readonly SimulationLogFile _log;
    private readonly MeshUploader _meshes = new();
    private readonly RlMesh[] _gpu = new RlMesh[4];
    /// <summary>
    /// Entry i here and entry i of the same kind's color list describe one instance. The lists are
    /// cleared and refilled each frame, which keeps their capacity.
    /// </summary>
    private readonly List<Matrix4x4>[] _matrices = [new(), new(), new(), new()];
    private readonly List<RlColor>[] _colors = [new(), new(), new(), new()];
    private readonly InstanceBuffers[] _buffers = [new(), new(), new(), new()];
    private readonly Shader _shader;
    private readonly int _locDir, _locColor, _locAmbient, _locSky, _locCamera, _locFog, _locMvp, _locShadowsOn, _locUnlit, _locLightVp, _locShadowMap, _locShadowTexel;
    /// <summary>
    /// Stays null until a frame first needs shadows; RenderShadowMap creates it.
    /// </summary>
    private ShadowMap? _shadowMap;

    /// <summary>The scenery, one instanced draw per sub-mesh (uploaded once: it does not move).</summary>
    private readonly List<(GpuSubMesh Gpu, InstanceBuffers Buffers, int Count, bool CastsShadows, bool Unlit)> _scenery = new();

    /// <summary>Per drawn frame: building the matrices from the bodies, the 3D submission, and the swap (ms).</summary>
    private readonly (string Name, List<double> Ms)[] _parts = [("walk", new()), ("draw", new()), ("swap", new())];

    /// <summary>
    /// Needs an open window: the mesh uploads and the shader load go to the current graphics
    /// context.
    /// </summary>
    private BareWindowProgram(SimulationLogFile log)
    {
        _log = log;
        _gpu[(int)Kind.Cube] = _meshes.Get(Primitives.Cube);
        _gpu[(int)Kind.Sphere] = _meshes.Get(Primitives.Sphere);
        _gpu[(int)Kind.Cylinder] = _meshes.Get(Primitives.Cylinder);
        _gpu[(int)Kind.Capsule] = _meshes.Get(Primitives.Capsule);
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locShadowsOn = Raylib.GetShaderLocation(_shader, "shadowsOn");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locLightVp = Raylib.GetShaderLocation(_shader, "lightViewProjection");
        _locShadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
        _locShadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _locDir = Raylib.GetShaderLocation(_shader, "lightDirection");
        _locColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
        _locCamera = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _locFog = Raylib.GetShaderLocation(_shader, "fogDistance");
        // Everything one draw call cannot vary is in the key: the mesh, whether it joins the
        // shadow pass, and the unlit uniform. Transform and color are per instance, so differently
        // colored copies of a mesh share one draw.
        foreach (var g in log.Scenery.GroupBy(d => (d.Mesh, d.SubMesh, d.CastsShadows, d.Unlit)))
        {
            var buffers = new InstanceBuffers();
            var matrices = g.Select(d => d.World).ToArray();
            var colors = g.Select(d => SceneRenderer.ToRaylib(d.Color)).ToArray();
            buffers.Upload(matrices, colors);
            _scenery.Add((_meshes.Get(log.SceneryMeshes[g.Key.Mesh], g.Key.SubMesh), buffers, matrices.Length, g.Key.CastsShadows, g.Key.Unlit));
        }
    }

    /// <summary>`window-bare LOG`: replays the log in a window and prints the measured frames' times.</summary>
    public static int Run(string[] args)
    {
        var log = SimulationLogFile.Read(args[0]);
        // The flags only shape the window if they are set before InitWindow. With the target FPS
        // at 0, raylib adds no wait of its own, so vertical sync alone paces the frames.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(0);
        try
        {
            // Declared inside the try so that it is disposed before the finally closes the window
            // and takes the graphics context with it.
            using var program = new BareWindowProgram(log);
            var (frames, steps) = program.Play();
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine("FRAMES " + string.Join(' ', frames.Select(f => f.ToString("0.###", inv))));
            Console.WriteLine("STEPS " + string.Join(' ', steps.Select(f => f.ToString("0.###", inv))));
            // Draw also ran once before the first measured frame, so each part has one entry more
            // than FRAMES; skipping it lines the columns up.
            foreach (var (name, list) in program._parts) Console.WriteLine($"PART_{name} " + string.Join(' ', list.Skip(1).Select(f => f.ToString("0.###", inv))));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private (List<double> Frames, List<double> Steps) Play()
    {
        using var replay = new BareReplay(_log.SolveMode, _log.Iterations, _log.Substeps, _log.AllowDeactivation, _log.Gravity, multi: true);
        var entries = _log.Entries;
        var ends = _log.FrameEnds;
        // Up to the detonation: built and stepped, not drawn.
        var at = 0;
        // FrameEnds holds exclusive indexes into the entries: with ends[0] = 100, entries 0 to 99
        // are applied here. The log must have at least one frame end.
        for (; at < ends[0]; at++) replay.Apply(entries[at]);
        var frames = new List<double>(ends.Count);
        var steps = new List<double>(ends.Count);
        // One frame drawn before the first measured one, so the first measured frame runs from a swap as the game's does.
        Draw(replay);
        var last = Stopwatch.GetTimestamp();
        for (var f = 1; f < ends.Count; f++)
        {
            var stepping = 0.0;
            // The position carries over from frame to frame. With ends 100, 104, 104, frame 1
            // applies entries 100 to 103 and frame 2 applies none, giving a step time of 0.
            for (; at < ends[f]; at++)
            {
                var t0 = Stopwatch.GetTimestamp();
                // Apply returns true when the entry was a simulation step. The time of other
                // entries counts towards the frame but not towards STEPS.
                if (replay.Apply(entries[at])) stepping += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            steps.Add(stepping);
            Draw(replay);
            var now = Stopwatch.GetTimestamp();
            // Runs from the end of one Draw to the end of the next, so it covers replaying,
            // drawing and any wait for vertical sync.
            frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        return (frames, steps);
    }

    private void Draw(BareReplay replay)
    {
        var walk = Stopwatch.GetTimestamp();
        for (var k = 0; k < 4; k++)
        {
            _matrices[k].Clear();
            _colors[k].Clear();
        }
        foreach (var body in replay.World.RigidBodies)
        {
            // A replayed body carries its logged counterpart in Tag, which leads to the number
            // that indexes Looks. Bodies without one are not drawn.
            if (body.Tag is not JBody logged || !_log.BodyNumbers.TryGetValue(logged, out var number)) continue;
            var look = _log.Looks[number];
            if (!look.Drawn) continue;
            // System.Numerics multiplies row vectors, so the left factor applies first: rotate
            // about the body's origin, then move.
            var pose = Matrix4x4.CreateFromQuaternion(body.Orientation) * Matrix4x4.CreateTranslation(body.Position);
            var color = SceneRenderer.ToRaylib(look.Color);
            foreach (var shape in body.Shapes) Add(shape, Matrix4x4.Identity, pose, color);
        }
        // The walk ends here, so uploading the instance buffers is counted as drawing.
        var draw = Stopwatch.GetTimestamp();
        var instances = 0;
        for (var k = 0; k < 4; k++)
        {
            // The spans look straight into the lists' storage without copying, so the lists must
            // not grow until Upload returns.
            _buffers[k].Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_matrices[k]), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors[k]));
            instances += _matrices[k].Count;
        }

        var v = _log.View;
        var view = new Camera3D(v.Position, v.Position + v.Forward, v.Up, v.FieldOfView, CameraProjection.Perspective);
        // The limit is compared with shapes, not bodies, and leaves scenery out: 1,000 bodies of
        // two shapes each count as 2,000. A count equal to the limit still gets shadows.
        var shadows = v.HasSun && v.SunShadows && instances <= v.MaxShadowedPieces;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.ToRaylib(v.Sky));
        // Comes before the lit pass, which reads the light matrix and depth texture this fills.
        if (shadows) RenderShadowMap(v, view);
        // BeginMode3D builds its projection from the clip planes, so they have to be set first.
        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(view);
        Raylib.SetShaderValue(_shader, _locDir, v.HasSun ? v.SunDirection : Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locColor, v.HasSun ? v.SunColor : new Vector3(0.8f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, v.HasSun ? v.Ambient : new Vector3(0.5f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, new Vector3(v.Sky.R, v.Sky.G, v.Sky.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locCamera, v.Position, ShaderUniformDataType.Vec3);
        // Fog distance is 80% of the far plane, 400 for a far plane of 500, and never below 1.
        Raylib.SetShaderValue(_shader, _locFog, MathF.Max(v.Far * 0.8f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locUnlit, 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_shader, _locLightVp, _shadowMap!.LightViewProjection);
            // A sampler uniform takes the slot number, not the texture's id.
            Raylib.SetShaderValue(_shader, _locShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_shader, _locShadowTexel, 1f / SceneRenderer.ShadowMapSize, ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadowMap.DepthTexture);
        }
        Rlgl.EnableShader(_shader.Id);
        // Holds only the camera's view and projection; each instance's own transform comes from
        // its buffer. It must be read inside BeginMode3D, and set while the shader is enabled.
        Rlgl.SetUniformMatrix(_locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        for (var k = 0; k < 4; k++)
            if (_matrices[k].Count > 0) _buffers[k].Draw(_gpu[k], Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, _matrices[k].Count);
        foreach (var s in _scenery)
        {
            if (s.Unlit) Raylib.SetShaderValue(_shader, _locUnlit, 1, ShaderUniformDataType.Int);
            s.Buffers.Draw(s.Gpu, Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, s.Count);
            // Put back at once, so that a lit group following an unlit one is still shaded.
            if (s.Unlit) Raylib.SetShaderValue(_shader, _locUnlit, 0, ShaderUniformDataType.Int);
        }
        Rlgl.DisableShader();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.DisableTexture();
            // raylib's own drawing expects slot 0 to be active.
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndMode3D();
        // EndDrawing swaps the buffers, so waiting for vertical sync lands in this part.
        var swap = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _parts[0].Ms.Add(Stopwatch.GetElapsedTime(walk, draw).TotalMilliseconds);
        _parts[1].Ms.Add(Stopwatch.GetElapsedTime(draw, swap).TotalMilliseconds);
        _parts[2].Ms.Add(Stopwatch.GetElapsedTime(swap).TotalMilliseconds);
    }

    /// <summary>The game's shadow pass: the same focus and reach from the same camera.</summary>
    private void RenderShadowMap(LevelView v, Camera3D view)
    {
        _shadowMap ??= new ShadowMap(SceneRenderer.ShadowMapSize);
        var forward = Vector3.Normalize(view.Target - view.Position);
        // Looking down, this is the distance along the view ray to height 0: from height 10 with
        // forward.Y = -0.5 it is 20. A level or upward view has no useful ground hit, so it takes
        // 30.
        var distance = forward.Y < -0.05f ? Math.Clamp(-view.Position.Y / forward.Y, 5f, 60f) : 30f;
        var focus = view.Position + forward * distance;
        // FOV * PI / 360 is half the angle in radians, so the tangent gives half the view's height
        // at the focus. At distance 20 and 60 degrees that is about 11.5, and times 1.6 about
        // 18.5.
        var radius = Math.Clamp(distance * MathF.Tan(v.FieldOfView * MathF.PI / 360f) * 1.6f, 12f, 40f);
        // Draws from the buffers Draw has already uploaded this frame, so it cannot run before
        // that upload.
        _shadowMap.Render(focus, radius, v.SunDirection, _ =>
        {
            for (var k = 0; k < 4; k++)
                if (_matrices[k].Count > 0) _buffers[k].Draw(_gpu[k], Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, _matrices[k].Count);
            foreach (var s in _scenery)
                if (s.CastsShadows) s.Buffers.Draw(s.Gpu, Shaders.InstanceTransformLocation, Shaders.InstanceColorLocation, s.Count);
        });
    }

    /// <summary>
    /// Unwraps nested shapes by recursion, gathering their offsets in local: a shift of 1 inside a
    /// shift of 2 ends up 3 from the body's origin. Shape types without a case add nothing.
    /// </summary>
    private void Add(RigidBodyShape shape, Matrix4x4 local, Matrix4x4 pose, RlColor color)
    {
        switch (shape)
        {
            case BoxShape b: Put(Kind.Cube, Matrix4x4.CreateScale(b.Size) * local * pose, color); break;
            case SphereShape s: Put(Kind.Sphere, Matrix4x4.CreateScale(2 * s.Radius) * local * pose, color); break;
            case CylinderShape c: Put(Kind.Cylinder, Matrix4x4.CreateScale(2 * c.Radius, c.Height, 2 * c.Radius) * local * pose, color); break;
            // Length excludes the two round ends, so the full height is Length + 2 * Radius,
            // halved because the mesh is scaled as 2 units tall. Length 1 and radius 0.5 give a
            // scale of 1 on each axis.
            case CapsuleShape c: Put(Kind.Capsule, Matrix4x4.CreateScale(2 * c.Radius, (c.Length + 2 * c.Radius) / 2, 2 * c.Radius) * local * pose, color); break;
            case TransformedShape t: Add(t.OriginalShape, Matrix4x4.CreateTranslation(t.Translation) * local, pose, color); break;
        }
    }

    /// <summary>
    /// The only place that adds to the lists, which keeps matrices and colors paired.
    /// </summary>
    private void Put(Kind kind, Matrix4x4 world, RlColor color)
    {
        _matrices[(int)kind].Add(world);
        _colors[(int)kind].Add(color);
    }

    /// <summary>
    /// Has to run while the window is still open. The shadow map is null if no frame drew shadows.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _buffers) b.Dispose();
        foreach (var s in _scenery) s.Buffers.Dispose();
        _shadowMap?.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
    }
}

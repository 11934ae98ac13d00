/*
 * Times the same generated scene drawn through SceneRenderer and through a plain instanced draw,
 * and prints the median and 99th percentile of both with their ratio. Run opens the window,
 * Measure builds the scene and alternates the draws in rounds, and Time calls one draw per frame
 * and returns the samples. The window has to be open before Measure, because BareDraw uploads
 * buffers and loads a shader in its constructor. The scene is not changed after that, so both
 * draws show the same pieces.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Blastyard.Engine.Rendering.Camera;
using EngineColor = Blastyard.Engine.Core.Color;

namespace Blastyard.Bench;

/// <summary>
/// Frame time of 2,000 building pieces drawn through the game's renderer (scene walk, batching, lighting) against a
/// bare instanced draw of the same meshes, colours and shader with every buffer uploaded once up front.
/// </summary>
public static class RenderBenchmark
{
    private const int DefaultPieces = 2000;
    /// <summary>
    /// Total pieces drawn, the ground included, so the building supplies Pieces - 1. Run sets it
    /// before BuildScene reads it.
    /// </summary>
    private static int Pieces = DefaultPieces;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 100;
    private const int Rounds = 4;

    public static int Run(string[] args)
    {
        // Takes either no arguments or exactly this pair. "--pieces 1", "--pieces abc" and a lone
        // "--pieces" all end in the usage error; the minimum is 2 because the ground already uses
        // up one piece.
        if (args is ["--pieces", var n] && int.TryParse(n, CultureInfo.InvariantCulture, out var pieces) && pieces > 1) Pieces = pieces;
        else if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: Blastyard.Bench render [--pieces N]");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Blastyard render benchmark");
        // Zero switches off raylib's frame limiter. With a target rate, EndDrawing would wait out
        // the rest of each frame and the samples would show the cap instead of the drawing.
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure();
        }
        finally
        {
            // Measure has disposed its renderer, buffers and shader by now, which has to happen
            // while the graphics context still exists.
            Raylib.CloseWindow();
        }
    }

    private static int Measure()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var (camera, pieces) = BuildScene();
        // The only engine step of the benchmark. The timed frames draw without stepping, so no
        // simulation time gets into the samples.
        engine.Step(1 / 60f);

        using var renderer = new SceneRenderer();
        // Copies every piece's matrix and colour now, so the scene must be in its final state
        // before this point.
        using var bare = new BareDraw(pieces);
        // Switches shadows on for its own frame only and off again afterwards, so that the next
        // round of Ours runs without them.
        void OursShadowed(int frame)
        {
            renderer.ShadowsEnabled = true;
            Ours(frame);
            renderer.ShadowsEnabled = false;
        }
        // The span from BeginDrawing to EndDrawing lies inside the timed call, here and in Bare,
        // so both samples include the same window and buffer-swap work.
        void Ours(int frame)
        {
            Orbit(camera, frame);
            Raylib.BeginDrawing();
            renderer.Draw(engine);
            Raylib.EndDrawing();
        }
        void Bare(int frame)
        {
            Orbit(camera, frame);
            Raylib.BeginDrawing();
            bare.Draw(camera);
            Raylib.EndDrawing();
        }
        // Alternate the two in rounds so neither gains from running later (warm caches, a quieter machine).
        // The bare draw has no shadows, so the comparison runs ours without them too; the shadowed figure is extra.
        renderer.ShadowsEnabled = false;
        renderer.MaxShadowedPieces = int.MaxValue;
        // Samples of all rounds are pooled before the percentiles are taken: 4 rounds of 100
        // frames give 400 values in each list.
        var ours = new List<double>();
        var bareTimes = new List<double>();
        var shadowed = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            ours.AddRange(Time(Ours));
            bareTimes.AddRange(Time(Bare));
            shadowed.AddRange(Time(OursShadowed));
        }
        Console.WriteLine($"renderer: {renderer.DrawnInstances} pieces in {renderer.DrawCalls} instanced draws");

        var ms = Median(ours);
        var bareMs = Median(bareTimes);
        Console.WriteLine($"ours:  median {ms:F2} ms, p99 {Percentile(ours, 0.99):F2} ms");
        Console.WriteLine($"bare:  median {bareMs:F2} ms, p99 {Percentile(bareTimes, 0.99):F2} ms");
        Console.WriteLine($"ours with sun shadows ({SceneRenderer.ShadowMapSize}² map): median {Median(shadowed):F2} ms, p99 {Percentile(shadowed, 0.99):F2} ms");
        // A ratio above 1 means the game's renderer is slower than the bare draw: 3.00 ms against
        // 2.00 ms gives 1.500.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT render pieces={Pieces} ms={ms:F2} bare_ms={bareMs:F2} ratio={ms / bareMs:F3}"));
        return 0;
    }

    /// <summary>A generated pre-cut building cut back to exactly the piece count (each piece has its own shade), a camera and a sun.</summary>
    private static (EngineCamera Camera, List<MeshRenderer> Pieces) BuildScene()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<EngineCamera>();
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50, 30, 0);
        sun.AddComponent<Light>();
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        var g = ground.AddComponent<MeshRenderer>();
        g.Mesh = Primitives.Plane;
        g.Color = new EngineColor(0.43f, 0.63f, 0.35f);

        var building = new SceneObject("Building");
        var root = BuildingGenerator.Build(new BuildingDescription { Width = 8, Depth = 7, Floors = 12, FloorHeight = 2f, Openings = ".W.", ColumnSpacing = 3, Seed = 3 }, building);
        var pieces = building.GetComponentsInChildren<MeshRenderer>();
        // The ground is added later as the last piece, so the default of 2,000 needs at least
        // 1,999 here. A --pieces value beyond what this building yields stops with the exception
        // instead of measuring a smaller scene.
        if (pieces.Count < Pieces - 1) throw new InvalidOperationException($"the benchmark building has only {pieces.Count} pieces");
        // Keeps the first Pieces - 1 renderers. The removal has to be immediate, because the
        // children are queried again before any engine step runs.
        foreach (var extra in pieces.Skip(Pieces - 1)) building.Engine.DestroyImmediate(extra.SceneObject);
        _ = root;
        // The earlier list still holds the destroyed renderers, so a new one is fetched; with the
        // ground it goes to BareDraw as the exact set to draw.
        pieces = building.GetComponentsInChildren<MeshRenderer>();
        pieces.Add(g);
        return (camera, pieces);
    }

    /// <summary>
    /// Moves the camera on a circle of radius 30 at height 14, looking at (0, 9, 0). The position
    /// depends on the frame number alone, so every draw is measured over the same views: frame 0
    /// stands at (0, 14, 30), and frame 129, the last one, is 1.29 radians (about 74 degrees)
    /// further round.
    /// </summary>
    private static void Orbit(EngineCamera camera, int frame)
    {
        var a = frame * 0.01f;
        var eye = new Vector3(MathF.Sin(a) * 30f, 14f, MathF.Cos(a) * 30f);
        camera.Transform.Position = eye;
        camera.Transform.LookAt(new Vector3(0, 9f, 0));
    }

    /// <summary>
    /// Calls the draw with frame numbers 0 to 129 and times only 30 to 129. The warm-up is repeated
    /// on each call, which keeps the first frames after a switch from one draw to another out of
    /// the samples. The list has its full capacity from the start, so it does not grow while frames
    /// are being timed.
    /// </summary>
    private static List<double> Time(Action<int> frame)
    {
        for (var i = 0; i < WarmupFrames; i++) frame(i);
        var times = new List<double>(MeasuredFrames);
        var watch = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            frame(WarmupFrames + i);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static double Median(List<double> t) => Percentile(t, 0.5);

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, so the caller's list keeps its order. With 400
    /// samples, 0.5 picks index 199 and 0.99 picks index 395. The list must not be empty, since the
    /// clamp's upper bound would then be -1 and Math.Clamp throws.
    /// </summary>
    private static double Percentile(List<double> t, double p)
    {
        var sorted = t.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The same meshes, colours and shader, uploaded once and drawn with no scene graph at all.</summary>
    private sealed class BareDraw : IDisposable
    {
        private readonly MeshUploader _meshes = new();
        /// <summary>
        /// One entry for each distinct mesh, which Draw turns into one instanced draw; the instance
        /// buffers are owned here and freed in Dispose.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh Mesh, InstanceBuffers Buffers, int Count)> _groups = new();
        private readonly Shader _shader;
        private readonly int _locDir, _locColor, _locAmbient, _locSky, _locCamera, _locFog, _locMvp, _locMatrix, _locInstanceColor;

        /// <summary>
        /// Needs an open window and pieces that all have a mesh, since the mesh is the grouping
        /// key.
        /// </summary>
        public BareDraw(List<MeshRenderer> pieces)
        {
            foreach (var g in pieces.GroupBy(p => p.Mesh!))
            {
                var buffers = new InstanceBuffers();
                // Both arrays walk the same group in the same order, so index i is the same piece
                // in each. A piece moved or recoloured later would still be drawn as it was here.
                buffers.Upload(g.Select(p => p.Transform.LocalToWorld).ToArray(), g.Select(p => SceneRenderer.ToRaylib(p.Color)).ToArray());
                _groups.Add((_meshes.Get(g.Key), buffers, g.Count()));
            }
            _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
            // The matrix and the colour change per instance and are vertex attributes, so they
            // need the attribute lookup; the other locations are uniforms.
            _locMatrix = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _locInstanceColor = Raylib.GetShaderLocationAttrib(_shader, "instanceColor");
            _locDir = Raylib.GetShaderLocation(_shader, "lightDirection");
            _locColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
            _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
            _locCamera = Raylib.GetShaderLocation(_shader, "cameraPosition");
            _locFog = Raylib.GetShaderLocation(_shader, "fogDistance");
        }

        public void Draw(EngineCamera camera)
        {
            var t = camera.Transform;
            Raylib.ClearBackground(SceneRenderer.ToRaylib(camera.BackgroundColor));
            // Has to come before BeginMode3D, which builds the projection matrix from these
            // planes.
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            Raylib.BeginMode3D(new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective));
            // Light, ambient, sky and fog are constants rather than values read from the scene, so
            // this draw spends no time looking up lights.
            Raylib.SetShaderValue(_shader, _locDir, Vector3.Normalize(new Vector3(-0.4f, -0.77f, -0.5f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locColor, Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(0.45f, 0.5f, 0.6f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locSky, new Vector3(0.53f, 0.75f, 0.93f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locCamera, t.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locFog, 300f, ShaderUniformDataType.Float);
            Rlgl.EnableShader(_shader.Id);
            // Goes to the shader enabled on the line before, and must stay between BeginMode3D and
            // EndMode3D, because that is where the modelview and projection matrices hold this
            // camera.
            Rlgl.SetUniformMatrix(_locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            foreach (var (mesh, buffers, count) in _groups) buffers.Draw(mesh, _locMatrix, _locInstanceColor, count);
            Rlgl.DisableShader();
            Raylib.EndMode3D();
        }

        /// <summary>
        /// Must run before the window closes; the using declaration in Measure takes care of that,
        /// even when a frame throws.
        /// </summary>
        public void Dispose()
        {
            foreach (var g in _groups) g.Buffers.Dispose();
            _meshes.Dispose();
            Raylib.UnloadShader(_shader);
        }
    }
}

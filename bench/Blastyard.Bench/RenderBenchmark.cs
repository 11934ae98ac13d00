using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Blastyard.Engine.Rendering.Camera;
using EngineColor = Blastyard.Engine.Core.Color;
using EngineMesh = Blastyard.Engine.Rendering.Mesh;

namespace Blastyard.Bench;

/// <summary>
/// Frame time of 2,000 building pieces drawn through the game's renderer (scene walk, batching, lighting) against a
/// bare instanced draw of the same meshes, colours and shader with everything prepared up front.
/// </summary>
public static class RenderBenchmark
{
    private const int Pieces = 2000;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 100;
    private const int Rounds = 4;

    private static readonly EngineColor[] Palette =
    [
        new(0.85f, 0.72f, 0.55f), new(0.78f, 0.45f, 0.35f), new(0.92f, 0.9f, 0.85f),
        new(0.55f, 0.6f, 0.68f), new(0.7f, 0.62f, 0.5f), new(0.4f, 0.42f, 0.45f),
    ];

    public static int Run(string[] args)
    {
        _ = args;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Blastyard render benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, RandomSeed = 1 });
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var (camera, pieces) = BuildScene();
        engine.Step(1 / 60f);

        using var renderer = new SceneRenderer();
        using var bare = new BareDraw(pieces);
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
        var ours = new List<double>();
        var bareTimes = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            ours.AddRange(Time(Ours));
            bareTimes.AddRange(Time(Bare));
        }
        Console.WriteLine($"renderer: {renderer.DrawnInstances} pieces in {renderer.DrawCalls} instanced draws");

        var ms = Median(ours);
        var bareMs = Median(bareTimes);
        Console.WriteLine($"ours:  median {ms:F2} ms, p99 {Percentile(ours, 0.99):F2} ms");
        Console.WriteLine($"bare:  median {bareMs:F2} ms, p99 {Percentile(bareTimes, 0.99):F2} ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT render pieces={Pieces} ms={ms:F2} bare_ms={bareMs:F2} ratio={ms / bareMs:F3}"));
        return 0;
    }

    /// <summary>A tower of pre-cut pieces (boxes with some columns) in a few wall colours, a camera and a sun.</summary>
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
        var pieces = new List<MeshRenderer>();
        var random = new Random(5);
        const int side = 10;
        for (var i = 0; pieces.Count < Pieces - 1; i++)
        {
            var floor = i / (side * side);
            var x = i % side;
            var z = i / side % side;
            var o = new SceneObject("Piece");
            o.Transform.SetParent(building.Transform);
            o.Transform.LocalPosition = new Vector3((x - side / 2f + 0.5f) * 0.8f, 0.25f + floor * 0.5f, (z - side / 2f + 0.5f) * 0.8f);
            o.Transform.LocalScale = new Vector3(0.78f, 0.48f, 0.78f);
            o.Transform.LocalEulerAngles = new Vector3(0, random.Next(-3, 4), 0);
            var r = o.AddComponent<MeshRenderer>();
            var column = (x + z) % 7 == 0;
            r.Mesh = column ? Primitives.Cylinder : Primitives.Cube;
            r.Color = Palette[(floor / 3 + (column ? 3 : 0)) % Palette.Length];
            pieces.Add(r);
        }
        pieces.Add(g);
        return (camera, pieces);
    }

    private static void Orbit(EngineCamera camera, int frame)
    {
        var a = frame * 0.01f;
        var eye = new Vector3(MathF.Sin(a) * 20f, 9f, MathF.Cos(a) * 20f);
        camera.Transform.Position = eye;
        camera.Transform.LookAt(new Vector3(0, 4.5f, 0));
    }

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

    private static double Percentile(List<double> t, double p)
    {
        var sorted = t.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The same meshes, colours and shader, grouped and transposed once, drawn with no scene graph at all.</summary>
    private sealed class BareDraw : IDisposable
    {
        private readonly MeshUploader _meshes = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Color, Matrix4x4[] Matrices)> _groups = new();
        private readonly Shader _shader;
        private Material _material;
        private readonly int _locDir, _locColor, _locAmbient, _locSky, _locCamera, _locFog;

        public BareDraw(List<MeshRenderer> pieces)
        {
            foreach (var g in pieces.GroupBy(p => (p.Mesh!, p.Color)))
                _groups.Add((_meshes.Get(g.Key.Item1), SceneRenderer.ToRaylib(g.Key.Item2),
                    g.Select(p => Matrix4x4.Transpose(p.Transform.LocalToWorld)).ToArray()));
            _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            unsafe
            {
                _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            }
            _locDir = Raylib.GetShaderLocation(_shader, "lightDirection");
            _locColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
            _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
            _locCamera = Raylib.GetShaderLocation(_shader, "cameraPosition");
            _locFog = Raylib.GetShaderLocation(_shader, "fogDistance");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public void Draw(EngineCamera camera)
        {
            var t = camera.Transform;
            Raylib.ClearBackground(SceneRenderer.ToRaylib(camera.BackgroundColor));
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            Raylib.BeginMode3D(new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective));
            Raylib.SetShaderValue(_shader, _locDir, Vector3.Normalize(new Vector3(-0.4f, -0.77f, -0.5f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locColor, Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(0.45f, 0.5f, 0.6f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locSky, new Vector3(0.53f, 0.75f, 0.93f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locCamera, t.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locFog, 300f, ShaderUniformDataType.Float);
            foreach (var (mesh, color, matrices) in _groups)
            {
                unsafe
                {
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                }
                Raylib.DrawMeshInstanced(mesh, _material, matrices, matrices.Length);
            }
            Raylib.EndMode3D();
        }

        public void Dispose()
        {
            _meshes.Dispose();
            Raylib.UnloadShader(_shader);
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Replay;
using EngineCamera = Blastyard.Engine.Rendering.Camera;
using EngineColor = Blastyard.Engine.Core.Color;
using EngineMesh = Blastyard.Engine.Rendering.Mesh;

namespace Blastyard.Desktop.Rendering;

/// <summary>
/// This frame's instances of one sub-mesh of a mesh that share how they are drawn (solid or see-through, casting
/// shadows or not, lit or not): one draw. A mesh of one sub-mesh (every piece) is one batch for all its instances.
/// </summary>
internal sealed class RenderBatch(EngineMesh mesh, int subMesh, bool transparent, bool castsShadows, bool unlit = false)
{
    public readonly EngineMesh Mesh = mesh;
    public readonly int SubMesh = subMesh;
    public readonly bool Transparent = transparent;
    public readonly bool CastsShadows = castsShadows;
    public readonly bool Unlit = unlit;
    public Matrix4x4[] Matrices = new Matrix4x4[16];
    public Raylib_cs.Color[] Colors = new Raylib_cs.Color[16];
    public int Count;
    public int LastUsed;

    /// <summary>The GPU side, filled in by the renderer.</summary>
    public GpuSubMesh Gpu;
    public bool Uploaded;
    public readonly InstanceBuffers Buffers = new();

    public void Add(in Matrix4x4 world, EngineColor color)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Matrices.Length * 2);
            Array.Resize(ref Colors, Colors.Length * 2);
        }
        // Kept as they are: GL reads the rows of a System.Numerics matrix as the columns it wants.
        Matrices[Count] = world;
        Colors[Count++] = SceneRenderer.ToRaylib(color);
    }
}

/// <summary>
/// What the renderer draws this frame, gathered in one walk of the loaded scenes: the mesh instances grouped by sub-mesh,
/// the particle effects with live particles, the sun, the main camera and the overlays. Inactive objects, disabled
/// components and destroyed objects (or those waiting to be) are left out. No GPU work happens here.
/// </summary>
internal sealed class RenderList
{
    private readonly Dictionary<(EngineMesh, int, bool, bool, bool), RenderBatch> _batches = new();
    private readonly List<RenderBatch> _opaque = new();
    private readonly List<RenderBatch> _transparent = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<RenderBatch> _dropped = new();
    private int _frame;
    private ReplayPlayback? _replay;
    private RenderBatch? _lastBatch;

    public IReadOnlyList<RenderBatch> Opaque => _opaque;

    /// <summary>Every batch kept, those empty this frame included.</summary>
    public IEnumerable<RenderBatch> All => _batches.Values;

    public IReadOnlyList<RenderBatch> Transparent => _transparent;

    public List<ParticleSystem> Particles => _particles;

    /// <summary>The first enabled directional light.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The same pick as <see cref="EngineCamera.Main"/>: the first enabled camera on an active object tagged "MainCamera".</summary>
    public EngineCamera? MainCamera { get; private set; }

    /// <summary>Solid pieces this frame.</summary>
    public int OpaqueInstances { get; private set; }

    /// <summary>
    /// Gathers the frame; returns batches unused for a long time so the renderer can free their GPU buffers (a list
    /// the next call reuses).
    /// </summary>
    public List<RenderBatch> Collect(GameEngine engine)
    {
        _frame++;
        foreach (var b in _batches.Values) b.Count = 0;
        _opaque.Clear();
        _transparent.Clear();
        _particles.Clear();
        Sun = null;
        MainCamera = null;
        _replay = engine.Replay.Playback;
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
        if (_replay != null)
            foreach (var d in _replay.Draws) AddRenderer(d.Renderer, d.World);
        OpaqueInstances = 0;
        foreach (var b in _batches.Values)
        {
            if (b.Count == 0) continue;
            b.LastUsed = _frame;
            if (b.Transparent) _transparent.Add(b);
            else
            {
                _opaque.Add(b);
                OpaqueInstances += b.Count;
            }
        }
        _dropped.Clear();
        // Meshes that are gone for good (debris shapes of a finished level) should not keep their buffers forever.
        if (_frame % 600 == 0)
        {
            foreach (var (key, b) in _batches.Where(kv => _frame - kv.Value.LastUsed > 600).ToList())
            {
                _batches.Remove(key);
                _dropped.Add(b);
            }
            _lastBatch = null;
        }
        return _dropped;
    }

    private void Walk(SceneObject o)
    {
        // Objects waiting to be destroyed are gone as far as the player can see.
        if (!o.ActiveSelf || !o.IsAlive || o.IsDestroyPending) return;
        foreach (var c in o.RenderComponents)
        {
            // The role says the type, so the casts need no checks.
            switch (c.RenderRole)
            {
                case RenderRole.Mesh:
                    var r = Unsafe.As<MeshRenderer>(c);
                    // A replay draws what it recorded in place of the live pieces.
                    if (r.Enabled && r.Mesh != null && (_replay == null || !_replay.Covers(r))) AddRenderer(r, o.Transform.LocalToWorld);
                    break;
                case RenderRole.Particles:
                    var ps = Unsafe.As<ParticleSystem>(c);
                    if (ps.Enabled && ps.ParticleCount > 0 && _replay == null) _particles.Add(ps);
                    break;
                case RenderRole.Light:
                    if (Sun == null && c.Enabled) Sun = Unsafe.As<Light>(c);
                    break;
                case RenderRole.Camera:
                    if (MainCamera == null && c.Enabled && o.Tag == "MainCamera") MainCamera = Unsafe.As<EngineCamera>(c);
                    break;
            }
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject);
    }

    private void AddRenderer(MeshRenderer r, in Matrix4x4 world)
    {
        var mesh = r.Mesh!;
        for (var s = 0; s < mesh.SubMeshCount; s++)
            if (r.SubMeshColor(s) is { } color && mesh.GetSubMesh(s).IndexCount > 0) Add(mesh, s, color, r.CastShadows, r.Unlit, world);
    }

    private void Add(EngineMesh mesh, int subMesh, EngineColor color, bool castShadows, bool unlit, in Matrix4x4 world)
    {
        var transparent = color.A < 0.999f;
        var b = _lastBatch;
        // Neighbouring pieces of a building share their batch: most lookups end here.
        if (b == null || b.Mesh != mesh || b.SubMesh != subMesh || b.Transparent != transparent || b.CastsShadows != castShadows || b.Unlit != unlit)
        {
            var key = (mesh, subMesh, transparent, castShadows, unlit);
            if (!_batches.TryGetValue(key, out b))
            {
                b = new RenderBatch(mesh, subMesh, transparent, castShadows, unlit);
                _batches[key] = b;
            }
            _lastBatch = b;
        }
        b.Add(world, color);
    }
}

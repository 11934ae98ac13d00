/*
 * Checks how RenderList.Collect sorts an engine's scene objects into draw batches, and which
 * camera, sun and particle systems it picks out. Each test builds a small scene, mostly through
 * Piece, calls Collect and then reads the batches and totals left on the list. The engine and list
 * are fields, but xUnit makes a new instance of the class for each test, so no scene carries over.
 * Changes to a piece must come before the Collect that is to see them.
 */
using System.Numerics;
using Blastyard.Desktop.Rendering;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;

namespace Blastyard.Desktop.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    /// <summary>
    /// SceneObject is constructed without naming an engine, yet Collect finds the objects through
    /// this one, so it has to exist before a test creates any.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });
    private readonly RenderList _list = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Returns the renderer, so that a test can still change its flags, materials or pose before
    /// collecting.
    /// </summary>
    private MeshRenderer Piece(string name, Mesh mesh, Color color, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    [Fact]
    public void Collect_GroupsByMesh_WithEachPiecesOwnColourAndPose()
    {
        var red = Piece("A", Primitives.Cube, Color.Red);
        red.Transform.Position = new Vector3(1, 2, 3);
        Piece("B", Primitives.Cube, Color.Blue);
        Piece("C", Primitives.Sphere, Color.Green);
        _list.Collect(_engine);
        Assert.Equal(2, _list.Opaque.Count);
        var cubes = _list.Opaque.Single(b => b.Mesh == Primitives.Cube);
        Assert.Equal(2, cubes.Count);
        // Colours sit in the order the pieces were created, and index 0 of Colors and of Matrices
        // belongs to the same piece, here the red cube at (1, 2, 3).
        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), cubes.Colors[0]);
        Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), cubes.Colors[1]);
        Assert.Equal(new Vector3(1, 2, 3), cubes.Matrices[0].Translation);
        Assert.Equal(3, _list.OpaqueInstances);
    }

    [Fact]
    public void Collect_UnlitPieces_DrawInABatchOfTheirOwn()
    {
        Piece("Lit", Primitives.Sphere, Color.Yellow);
        // Same mesh and colour as the piece before it, so only the Unlit flag can split the two.
        Piece("Lamp", Primitives.Sphere, Color.Yellow).Unlit = true;
        _list.Collect(_engine);
        Assert.Equal(2, _list.Opaque.Count);
        Assert.Single(_list.Opaque, b => b.Unlit && b.Count == 1);
        Assert.Single(_list.Opaque, b => !b.Unlit && b.Count == 1);
    }

    [Fact]
    public void Collect_LeavesOutInactiveDisabledMeshlessAndDestroyed()
    {
        // Waiting for the end of the frame is as good as gone: the frame must not show it.
        var pendingParent = new SceneObject("Pending parent");
        Piece("Under pending", Primitives.Cube, Color.White, pendingParent);
        // Destroy waits for the end of a frame and no Step follows, so this parent is still
        // pending when Collect runs. DestroyImmediate below covers the object already gone.
        _engine.Destroy(pendingParent);
        var parent = new SceneObject("Hidden parent");
        Piece("Under hidden", Primitives.Cube, Color.White, parent);
        // Set on the parent alone: the child has to be left out through its ancestor.
        parent.SetActive(false);
        Piece("Disabled", Primitives.Cube, Color.White).Enabled = false;
        Piece("No mesh", Primitives.Cube, Color.White).Mesh = null;
        var gone = Piece("Destroyed", Primitives.Cube, Color.White);
        _engine.DestroyImmediate(gone.SceneObject);
        Piece("Shown", Primitives.Cube, Color.White);
        _list.Collect(_engine);
        Assert.Equal(1, _list.OpaqueInstances);
    }

    [Fact]
    public void Collect_MultiMaterialMesh_OneBatchPerSubMeshInItsMaterialsColourTinted()
    {
        // Two triangles over four shared corners: indices 0 to 2 form sub-mesh 0, indices 3 to 5
        // form sub-mesh 1.
        var quads = new Mesh("Two quads",
            [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], Enumerable.Repeat(Vector3.UnitZ, 4).ToArray(),
            [0, 1, 2, 0, 2, 3], subMeshes: [new SubMeshDescriptor(0, 3), new SubMeshDescriptor(3, 3)]);
        var scenery = Piece("Scenery", quads, new Color(1, 1, 1, 1));
        // The leaves' alpha of 0.5 sends sub-mesh 1 to the transparent batches while the bark
        // stays opaque, so one renderer feeds both lists.
        scenery.Materials = [new Material("Bark", Color.Red), new Material("Leaves", new Color(0, 1, 0, 0.5f))];
        var tinted = Piece("Tinted", quads, new Color(0.5f, 0.5f, 0.5f));
        tinted.Materials = [new Material("Stone", Color.White)]; // its second sub-mesh has no material: not drawn
        Piece("Plain", quads, Color.Blue); // no materials: every sub-mesh in the renderer's colour

        _list.Collect(_engine);

        // Sorted so that batch order does not matter. Sub-mesh and transparency already differ
        // between the expected entries, so the sort never has to compare colours.
        var batches = _list.Opaque.Concat(_list.Transparent).Select(b => (b.SubMesh, b.Transparent, b.Count, b.Colors[0])).Order().ToList();
        Assert.Equal(
        [
            (0, false, 3, new Raylib_cs.Color(255, 0, 0, 255)),
            (1, false, 1, new Raylib_cs.Color(0, 0, 255, 255)),
            (1, true, 1, new Raylib_cs.Color(0, 255, 0, 128)),
        ], batches);
        var first = _list.Opaque.Single(b => b.SubMesh == 0);
        // Material colour times renderer colour: white stone under 0.5 grey gives 127.5, rounded
        // to 128.
        Assert.Equal([new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(128, 128, 128, 255), new Raylib_cs.Color(0, 0, 255, 255)], first.Colors.Take(3));
    }

    [Fact]
    public void Collect_SeeThroughAndShadowlessPieces_GetTheirOwnBatches()
    {
        Piece("Glass", Primitives.Cube, new Color(1, 1, 1, 0.5f));
        Piece("No shadow", Primitives.Cube, Color.White).CastShadows = false;
        Piece("Solid", Primitives.Cube, Color.White);
        _list.Collect(_engine);
        Assert.Single(_list.Transparent);
        Assert.Equal(2, _list.Opaque.Count);
        // The white cubes differ only in CastShadows, which is enough to keep them in separate
        // batches.
        Assert.Single(_list.Opaque, b => !b.CastsShadows);
    }

    [Fact]
    public void Collect_AgainAfterChanges_StartsEachFrameAfresh()
    {
        var a = Piece("A", Primitives.Cube, Color.White);
        Piece("B", Primitives.Cube, Color.White);
        _list.Collect(_engine);
        a.SceneObject.SetActive(false);
        _list.Collect(_engine);
        // Counts left over from the first Collect would give 2 + 1 = 3 here.
        Assert.Equal(1, _list.OpaqueInstances);
    }

    [Fact]
    public void Collect_FindsTheSunTheMainCameraAndLiveParticles()
    {
        // Created before the tagged camera, so taking the first camera found would fail the test.
        new SceneObject("Other camera").AddComponent<Camera>();
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        fx.Bursts = [new ParticleBurst { Count = 3 }];
        fx.Play();
        var idle = new SceneObject("Idle").AddComponent<ParticleSystem>();
        idle.PlayOnAwake = false;
        // Lets the particle systems advance before collecting: fx was played with a burst of 3,
        // while idle neither plays on awake nor is started.
        _engine.Step(1 / 60f);
        _list.Collect(_engine);
        Assert.Same(main, _list.MainCamera);
        Assert.Same(Camera.Main, _list.MainCamera);
        Assert.Same(sun, _list.Sun);
        Assert.Equal([fx], _list.Particles);
    }

    [Fact]
    public void Collect_PiecesOfDifferentBatchesInTurn_EachLandInTheirOwn()
    {
        // No two neighbours in this sequence share a batch, so reusing the previous piece's batch
        // without comparing mesh and flags would misplace one.
        Piece("Cube 1", Primitives.Cube, Color.Red);
        Piece("Sphere 1", Primitives.Sphere, Color.Green);
        Piece("Cube no shadow", Primitives.Cube, Color.Blue).CastShadows = false;
        Piece("Cube 2", Primitives.Cube, new Color(1, 1, 0));
        Piece("Glass cube", Primitives.Cube, new Color(1, 1, 1, 0.5f));
        Piece("Lamp cube", Primitives.Cube, Color.White).Unlit = true;
        Piece("Cube 3", Primitives.Cube, Color.Black);
        Piece("Sphere 2", Primitives.Sphere, Color.Green);

        _list.Collect(_engine);

        var cubes = _list.Opaque.Single(b => b.Mesh == Primitives.Cube && b.CastsShadows && !b.Unlit);
        Assert.Equal([new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(255, 255, 0, 255), new Raylib_cs.Color(0, 0, 0, 255)], cubes.Colors.Take(cubes.Count));
        Assert.Equal(2, _list.Opaque.Single(b => b.Mesh == Primitives.Sphere).Count);
        Assert.Equal(1, _list.Opaque.Single(b => !b.CastsShadows).Count);
        Assert.Equal(1, _list.Opaque.Single(b => b.Unlit).Count);
        Assert.Equal(1, Assert.Single(_list.Transparent).Count);
        // 3 plain cubes + 2 spheres + 1 shadowless + 1 unlit = 7; the glass cube is not counted as
        // opaque.
        Assert.Equal(7, _list.OpaqueInstances);
    }

    [Fact]
    public void Collect_AMeshBackAfterItsBatchWasFreed_IsDrawnInANewBatch()
    {
        var piece = Piece("Piece", Primitives.Cube, Color.White);
        _list.Collect(_engine);
        var first = Assert.Single(_list.Opaque);
        piece.Enabled = false;
        // Collect returns the batches it frees in that call. Gathering them over the whole loop
        // shows that the cube batch is handed back exactly once.
        var freed = new List<RenderBatch>();
        // Unused for ten seconds of frames: its buffers go at the next look.
        for (var i = 0; i < 1200; i++) freed.AddRange(_list.Collect(_engine));
        Assert.Equal([first], freed);

        piece.Enabled = true;
        _list.Collect(_engine);
        var again = Assert.Single(_list.Opaque);
        // A lookup that still held the freed batch would return it here, with its buffers already
        // given up.
        Assert.NotSame(first, again);
        Assert.Equal(1, again.Count);
        Assert.Contains(again, _list.All);
    }
}

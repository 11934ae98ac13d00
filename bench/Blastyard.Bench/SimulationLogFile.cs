/*
 * Writes a finished run's physics log, with the drawing data around it, to one binary file and
 * rebuilds it as objects. Write and Read are two halves of one layout: there are no field names or
 * offsets, so each value must be read in the place and type it was written, and the paired helpers
 * for meshes, shapes and views follow the same rule. Bodies and shapes become numbers counted in
 * log order, which both sides build up as they pass through the entries. SolutionDriver calls
 * Write once the level has a result.
 */
using System.Numerics;
using Blastyard.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Blastyard.Bench;

/// <summary>How a level is seen at the detonation: the main camera's pose and lens, the sun, the sky.</summary>
internal sealed record LevelView(
    Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far, Engine.Core.Color Sky,
    bool HasSun, Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, bool SunShadows, int MaxShadowedPieces);

/// <summary>
/// One still thing the game draws that is no simulated body (the ground's top, a tree, a block of the skyline, the
/// detonator's stand): a sub-mesh of one of the file's meshes, where and in which colour.
/// </summary>
internal readonly record struct SceneryDraw(int Mesh, int SubMesh, System.Numerics.Matrix4x4 World, Engine.Core.Color Color, bool CastsShadows, bool Unlit);

/// <summary>What a replayed body looks like: whether the game draws it, and in which colour.</summary>
internal readonly record struct BodyLook(bool Drawn, Engine.Core.Color Color);

/// <summary>
/// The engine's simulation log of one window run written to a file, for a bare program in another process to replay:
/// the simulation's settings, every logged call with bodies and shapes by number, the place in the log where each
/// measured frame ended, how each body is drawn, and the view.
/// </summary>
internal sealed class SimulationLogFile
{
    /// <summary>
    /// Read compares the whole string, trailing number included, so changing that number with the
    /// layout makes it refuse older files instead of misreading their bytes.
    /// </summary>
    private const string Magic = "blastyard simulation log 2";

    public SolveMode SolveMode;
    /// <summary>
    /// Both numbers of World.SolverIterations, in that tuple's order.
    /// </summary>
    public (int, int) Iterations;
    public int Substeps;
    public bool AllowDeactivation;
    public JVector Gravity;
    public LevelView View = null!;

    /// <summary>The replayed calls; bodies and shapes are the file's own objects.</summary>
    public List<SimulationLog.Entry> Entries = new();

    /// <summary>Entries before the first measured frame, then the end of each measured frame, as places in <see cref="Entries"/>.</summary>
    public List<int> FrameEnds = new();

    /// <summary>By body number, in the order the log made them.</summary>
    public List<BodyLook> Looks = new();

    /// <summary>The still things the game draws beside the bodies, and their meshes.</summary>
    public List<SceneryDraw> Scenery = new();
    /// <summary>
    /// SceneryDraw.Mesh is an index into this list, so its order must stay as written.
    /// </summary>
    public List<Engine.Rendering.Mesh> SceneryMeshes = new();

    /// <summary>
    /// Settings come first, then entries, frame ends, looks, meshes and scenery, each list led by
    /// its count. A body must have its Create entry before any other entry names it, and a shape
    /// its AddShape before its RemoveShape; otherwise the number lookup throws.
    /// </summary>
    public static void Write(string file, World world, SimulationLog log, IReadOnlyList<int> frameEnds, Func<JBody, BodyLook> look, LevelView view,
        IReadOnlyList<Engine.Rendering.Mesh> sceneryMeshes, IReadOnlyList<SceneryDraw> scenery)
    {
        using var w = new BinaryWriter(File.Create(file));
        w.Write(Magic);
        w.Write((int)world.SolveMode);
        w.Write(world.SolverIterations.Item1);
        w.Write(world.SolverIterations.Item2);
        w.Write(world.SubstepCount);
        w.Write(world.AllowDeactivation);
        Vec(w, world.Gravity);
        WriteView(w, view);

        var bodies = new Dictionary<JBody, int>();
        var shapes = new Dictionary<RigidBodyShape, int>();
        var looks = new List<BodyLook>();
        w.Write(log.Entries.Count);
        foreach (var e in log.Entries)
        {
            w.Write((byte)e.Kind);
            if (e.Kind == SimulationLog.Kind.Create)
            {
                // The count is taken before the insert, so the first body gets 0, the next 1, and
                // so on; the looks list grows in step, which makes a body's number its index there
                // too.
                bodies[e.Body!] = bodies.Count;
                // The look is asked for while writing, not when the call was logged, so it shows
                // the body as it is at the end of the run.
                looks.Add(look(e.Body!));
            }
            // -1 marks an entry that belongs to no body; Read turns any negative number back into
            // null.
            w.Write(e.Body == null ? -1 : bodies[e.Body]);
            switch (e.Kind)
            {
                case SimulationLog.Kind.AddShape:
                    // The shape's number is not written: Read appends each shape to a list in the
                    // same order and so arrives at the same number.
                    shapes[e.Shape!] = shapes.Count;
                    WriteShape(w, e.Shape!);
                    break;
                case SimulationLog.Kind.RemoveShape: w.Write(shapes[e.Shape!]); break;
                case SimulationLog.Kind.Orientation:
                    w.Write(e.Q.X); w.Write(e.Q.Y); w.Write(e.Q.Z); w.Write(e.Q.W);
                    break;
                case SimulationLog.Kind.Motion: w.Write((int)e.Motion); break;
                case SimulationLog.Kind.Gravity or SimulationLog.Kind.Ccd: w.Write(e.Flag); break;
                // Create lands here as well, along with the kinds that carry vectors and scalars.
                // All eight floats are written whether or not the kind uses them, so such an entry
                // takes 1 + 4 + 32 = 37 bytes.
                default:
                    Vec(w, e.A);
                    Vec(w, e.B);
                    w.Write(e.F);
                    w.Write(e.G);
                    break;
            }
        }
        w.Write(frameEnds.Count);
        foreach (var f in frameEnds) w.Write(f);
        w.Write(looks.Count);
        foreach (var l in looks)
        {
            w.Write(l.Drawn);
            w.Write(l.Color.R); w.Write(l.Color.G); w.Write(l.Color.B); w.Write(l.Color.A);
        }
        w.Write(sceneryMeshes.Count);
        foreach (var m in sceneryMeshes) WriteMesh(w, m);
        w.Write(scenery.Count);
        foreach (var d in scenery)
        {
            w.Write(d.Mesh);
            w.Write(d.SubMesh);
            var x = d.World;
            // Row by row, M11 to M44, the order in which Read hands the sixteen floats to the
            // matrix constructor.
            foreach (var v in new[] { x.M11, x.M12, x.M13, x.M14, x.M21, x.M22, x.M23, x.M24, x.M31, x.M32, x.M33, x.M34, x.M41, x.M42, x.M43, x.M44 }) w.Write(v);
            w.Write(d.Color.R); w.Write(d.Color.G); w.Write(d.Color.B); w.Write(d.Color.A);
            w.Write(d.CastsShadows);
            w.Write(d.Unlit);
        }
    }

    private static void WriteMesh(BinaryWriter w, Engine.Rendering.Mesh m)
    {
        w.Write(m.Name);
        w.Write(m.Vertices.Length);
        foreach (var v in m.Vertices) Vec(w, v);
        // No count goes before the normals: ReadMesh reuses the vertex count, so there must be
        // exactly one normal per vertex. The same holds for colours when they are present.
        foreach (var v in m.Normals) Vec(w, v);
        // This flag keeps a mesh without colours apart from one with them, so that null comes back
        // as null.
        w.Write(m.Colors != null);
        if (m.Colors != null)
            foreach (var c in m.Colors) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
        w.Write(m.Indices.Length);
        foreach (var i in m.Indices) w.Write(i);
        w.Write((int)m.IndexFormat);
        w.Write(m.SubMeshCount);
        foreach (var s in m.SubMeshes)
        {
            w.Write(s.IndexStart); w.Write(s.IndexCount); w.Write((int)s.Topology); w.Write(s.BaseVertex); w.Write(s.FirstVertex); w.Write(s.VertexCount);
        }
    }

    private static Engine.Rendering.Mesh ReadMesh(BinaryReader r)
    {
        var name = r.ReadString();
        var n = r.ReadInt32();
        var vertices = new System.Numerics.Vector3[n];
        var normals = new System.Numerics.Vector3[n];
        for (var i = 0; i < n; i++) vertices[i] = ReadVec(r);
        for (var i = 0; i < n; i++) normals[i] = ReadVec(r);
        Engine.Rendering.Color4[]? colors = null;
        if (r.ReadBoolean())
        {
            colors = new Engine.Rendering.Color4[n];
            // C# evaluates arguments from left to right, so the four reads take R, G, B, A in the
            // order written. The other constructor calls fed straight from the reader rest on this
            // too.
            for (var i = 0; i < n; i++) colors[i] = new Engine.Rendering.Color4(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
        }
        var indices = new int[r.ReadInt32()];
        for (var i = 0; i < indices.Length; i++) indices[i] = r.ReadInt32();
        var format = (Engine.Rendering.IndexFormat)r.ReadInt32();
        var subs = new Engine.Rendering.SubMeshDescriptor[r.ReadInt32()];
        for (var i = 0; i < subs.Length; i++)
            subs[i] = new Engine.Rendering.SubMeshDescriptor(r.ReadInt32(), r.ReadInt32(), (Engine.Rendering.MeshTopology)r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        return new Engine.Rendering.Mesh(name, vertices, normals, indices, colors, subMeshes: subs, indexFormat: format);
    }

    public static SimulationLogFile Read(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        // Checked before anything else is read, so a foreign file stops here rather than yielding
        // nonsense counts.
        if (r.ReadString() != Magic) throw new InvalidDataException($"{file} is not a simulation log of this build");
        // Initializers run in the order they stand, so these lines must keep the order of Write's
        // first calls; sorting them would shift every value after the first one moved.
        var f = new SimulationLogFile
        {
            SolveMode = (SolveMode)r.ReadInt32(),
            Iterations = (r.ReadInt32(), r.ReadInt32()),
            Substeps = r.ReadInt32(),
            AllowDeactivation = r.ReadBoolean(),
            Gravity = ReadVec(r),
            View = ReadView(r),
        };
        // Bodies and shapes of the file are stand-ins: the replay makes its own for each of them.
        var bodies = new List<JBody>();
        var shapes = new List<RigidBodyShape>();
        // Only needed because a Jitter2 body has to come from a world. It is disposed when Read
        // returns, so the bodies in the entries serve as identities and dictionary keys, not for
        // simulation.
        using var scratch = new World();
        var n = r.ReadInt32();
        f.Entries.Capacity = n;
        for (var i = 0; i < n; i++)
        {
            var kind = (SimulationLog.Kind)r.ReadByte();
            var id = r.ReadInt32();
            // The body must be added before the lookup below, since a Create entry carries its own
            // number: the first one reads 0 and finds bodies[0] just made.
            if (kind == SimulationLog.Kind.Create) bodies.Add(scratch.CreateRigidBody());
            var body = id < 0 ? null : bodies[id];
            switch (kind)
            {
                case SimulationLog.Kind.AddShape:
                    var s = ReadShape(r);
                    // Adding in reading order gives the shape the number Write gave it, which
                    // later RemoveShape entries refer to.
                    shapes.Add(s);
                    f.Entries.Add(new(kind, body, Shape: s));
                    break;
                case SimulationLog.Kind.RemoveShape: f.Entries.Add(new(kind, body, Shape: shapes[r.ReadInt32()])); break;
                case SimulationLog.Kind.Orientation:
                    f.Entries.Add(new(kind, body, Q: new JQuaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
                    break;
                case SimulationLog.Kind.Motion: f.Entries.Add(new(kind, body, Motion: (MotionType)r.ReadInt32())); break;
                case SimulationLog.Kind.Gravity or SimulationLog.Kind.Ccd: f.Entries.Add(new(kind, body, Flag: r.ReadBoolean())); break;
                default:
                    // Named arguments are also evaluated as they stand, so A, B, F, G must stay in
                    // this order.
                    f.Entries.Add(new(kind, body, A: ReadVec(r), B: ReadVec(r), F: r.ReadSingle(), G: r.ReadSingle()));
                    break;
            }
        }
        var marks = r.ReadInt32();
        for (var i = 0; i < marks; i++) f.FrameEnds.Add(r.ReadInt32());
        var looks = r.ReadInt32();
        for (var i = 0; i < looks; i++)
            f.Looks.Add(new BodyLook(r.ReadBoolean(), new Engine.Core.Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        // Turns list positions back into numbers: the body at position 3 maps to 3, and Looks[3]
        // is its look.
        f.BodyNumbers = bodies.Select((b, i) => (b, i)).ToDictionary(p => p.b, p => p.i);
        var meshes = r.ReadInt32();
        for (var i = 0; i < meshes; i++) f.SceneryMeshes.Add(ReadMesh(r));
        var draws = r.ReadInt32();
        for (var i = 0; i < draws; i++)
        {
            var mesh = r.ReadInt32();
            var sub = r.ReadInt32();
            var m = new float[16];
            for (var k = 0; k < 16; k++) m[k] = r.ReadSingle();
            var world = new System.Numerics.Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
            var color = new Engine.Core.Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            f.Scenery.Add(new SceneryDraw(mesh, sub, world, color, r.ReadBoolean(), r.ReadBoolean()));
        }
        return f;
    }

    /// <summary>Number of each stand-in body, to find its look.</summary>
    public Dictionary<JBody, int> BodyNumbers = new();

    /// <summary>
    /// A tag byte picks the shape, then its dimensions follow. A transformed shape writes its
    /// translation and then calls this method for the shape inside, so nesting can go to any depth.
    /// A new shape type needs a new tag here and in ReadShape; until then writing it throws.
    /// </summary>
    private static void WriteShape(BinaryWriter w, RigidBodyShape s)
    {
        switch (s)
        {
            case BoxShape b: w.Write((byte)0); Vec(w, b.Size); break;
            case SphereShape sp: w.Write((byte)1); w.Write(sp.Radius); break;
            case CylinderShape c: w.Write((byte)2); w.Write(c.Height); w.Write(c.Radius); break;
            case CapsuleShape c: w.Write((byte)3); w.Write(c.Radius); w.Write(c.Length); break;
            case TransformedShape t: w.Write((byte)4); Vec(w, t.Translation); WriteShape(w, t.OriginalShape); break;
            default: throw new InvalidOperationException($"the log cannot write a {s.GetType().Name}");
        }
    }

    /// <summary>
    /// Tags and argument order mirror WriteShape: a cylinder is height then radius, a capsule
    /// radius then length. An unknown tag throws, because without the shape's size the rest of the
    /// file could not be located.
    /// </summary>
    private static RigidBodyShape ReadShape(BinaryReader r) => r.ReadByte() switch
    {
        0 => new BoxShape(ReadVec(r)),
        1 => new SphereShape(r.ReadSingle()),
        2 => new CylinderShape(r.ReadSingle(), r.ReadSingle()),
        3 => new CapsuleShape(r.ReadSingle(), r.ReadSingle()),
        4 => ReadTransformed(r),
        var k => throw new InvalidDataException($"unknown shape kind {k}"),
    };

    private static TransformedShape ReadTransformed(BinaryReader r)
    {
        // The offset comes first in the file but is the constructor's second argument, so it has
        // to be read into a local before the inner shape is.
        var at = ReadVec(r);
        return new TransformedShape(ReadShape(r), at);
    }

    /// <summary>
    /// Fixed size: 16 floats, a flag, 9 floats, a flag and an int, 106 bytes in all. The sun's
    /// vectors are written even when HasSun is false, so ReadView needs no branch.
    /// </summary>
    private static void WriteView(BinaryWriter w, LevelView v)
    {
        Vec(w, v.Position); Vec(w, v.Forward); Vec(w, v.Up);
        w.Write(v.FieldOfView); w.Write(v.Near); w.Write(v.Far);
        w.Write(v.Sky.R); w.Write(v.Sky.G); w.Write(v.Sky.B); w.Write(v.Sky.A);
        w.Write(v.HasSun); Vec(w, v.SunDirection); Vec(w, v.SunColor); Vec(w, v.Ambient); w.Write(v.SunShadows);
        w.Write(v.MaxShadowedPieces);
    }

    private static LevelView ReadView(BinaryReader r) => new(
        ReadVec(r), ReadVec(r), ReadVec(r), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        new Engine.Core.Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
        r.ReadBoolean(), ReadVec(r), ReadVec(r), ReadVec(r), r.ReadBoolean(), r.ReadInt32());

    /// <summary>
    /// Jitter's JVector values pass through here as well, converted to Vector3 on the way in and
    /// back again where ReadVec's result is assigned.
    /// </summary>
    private static void Vec(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
    }

    private static Vector3 ReadVec(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}

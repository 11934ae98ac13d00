using System.Runtime.CompilerServices;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Physics;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Fracture;

/// <summary>
/// A pre-cut body. Either a root that lists its fragments (a building's pieces, each itself a fracture body) or a
/// single body (a barrel). An inactive body is held static in place; activation lets it go as a dynamic rigid body.
/// <para>Demolished means gone for good, in a way the player sees: a piece near a blast's centre shatters into a few
/// smaller debris cubes that fly apart while the piece itself is removed; a loose piece that falls more than
/// <see cref="FallDepth"/> below its building's base (off the edge of the ground) is removed as well.</para>
/// Events run on the main thread, inside the call that caused them. Main-thread only.
/// </summary>
public sealed partial class FractureBody : Component
{
    /// <summary>The pieces of this root. Game code may take counted pieces out; the package keeps its own index.</summary>
    public List<FractureBody> Fragments = new();

    /// <summary>This piece holds the building up whatever its height (a foundation).</summary>
    public bool IsAnchor;

    /// <summary>Mass in kilograms of the rigid body that activation adds when the object has none.</summary>
    public float Mass = 1f;

    /// <summary>Root: pieces whose bottom is at most this far above the root's position rest on the ground.</summary>
    public float AnchorHeight = 0.05f;

    /// <summary>Root: pieces whose boxes come this close count as resting on each other.</summary>
    public float ConnectionTolerance = 0.02f;

    /// <summary>
    /// Root: how many pieces a course reaches sideways past the last piece that rests on something below it, before
    /// the rest of it comes down (0 or less: no limit). Lintels over a window need 1; wider holes bring more down.
    /// </summary>
    public int Reach = 3;

    /// <summary>
    /// Root: height of one storey (0: the building has no storeys). A storey stands on the first course of its walls
    /// and the feet of its columns: where a run of those longer than the reach is lost, what stood on it comes down,
    /// all the way up; where those left standing no longer surround the centre of mass of what they carry (see
    /// <see cref="MinStoreyFooting"/>), the storey tips and everything from it up comes down.
    /// </summary>
    public float StoreyHeight;

    /// <summary>
    /// Root: the storey height of each structure (by <see cref="Structure"/>) when it holds several, 0 for one without
    /// storeys; storeys are counted per structure from its own base. Empty: every piece uses <see cref="StoreyHeight"/>.
    /// </summary>
    public float[] StructureStoreyHeights = [];

    /// <summary>Fragment: which structure of its root the piece belongs to (see <see cref="StructureStoreyHeights"/>).</summary>
    public int Structure;

    /// <summary>
    /// Root: the sideways reach (as <see cref="Reach"/>) of each structure (by <see cref="Structure"/>), so a
    /// long-span deck does not hold up a hall's roof under the same root. Empty, or a structure past its end: every
    /// piece uses <see cref="Reach"/>.
    /// </summary>
    public int[] StructureReaches = [];

    /// <summary>
    /// Fragment: pieces of one root with the same bond (0 or more) carry only as a whole, as the stones of an arch do:
    /// once one of them is loose, gone or cut off, the rest come down too. −1: no bond.
    /// </summary>
    public int Bond = -1;

    /// <summary>
    /// Root: how far out from a storey's centre of mass, as a share of the way its carrying pieces reached when all
    /// stood, those still standing must reach in every direction for the storey to stay up. A tower that lost most of
    /// one side of its foot tips over it.
    /// </summary>
    public float MinStoreyFooting = 0.35f;

    /// <summary>
    /// Root: how many cut-off pieces one physics step lets go at most (0 or less: all at once). A storey giving way can
    /// cut off most of a building at once; letting it go lowest first over a few steps, as a collapse spreads upwards
    /// anyway, keeps the frame of the blast short, and the frames after it: 120 a step keeps the frame in which a
    /// 2,000-piece storey collapse has let its last pieces go within three times a settled frame. Waiting pieces hold
    /// nothing up.
    /// </summary>
    public int MaxReleasesPerStep = 120;

    /// <summary>Root (or single body): loose pieces this far below the base are demolished.</summary>
    public float FallDepth = 2f;

    /// <summary>Shatters into debris when a blast hits it close to its centre.</summary>
    public bool CanShatter = true;

    /// <summary>Debris cubes along each axis of a shattered piece (2 gives up to 8 cubes).</summary>
    public int DebrisPerAxis = 2;

    /// <summary>Seconds debris stays before it is removed.</summary>
    public float DebrisLifetime = 4f;

    /// <summary>Raised on this body when it is activated, with this body.</summary>
    public event Action<FractureBody>? OnActivated;

    /// <summary>Raised on a root for each of its fragments that is activated: (fragment, root).</summary>
    public event Action<FractureBody, FractureBody>? OnFragmentActivated;

    /// <summary>Raised on this body when it is demolished, with this body.</summary>
    public event Action<FractureBody>? OnDemolished;

    /// <summary>Raised on a root for each of its fragments that is demolished: (fragment, root).</summary>
    public event Action<FractureBody, FractureBody>? OnFragmentDemolished;

    /// <summary>True once the body has been let go.</summary>
    public bool IsActivated { get; private set; }

    public bool IsDemolished { get; private set; }

    /// <summary>The root whose fragment this is, or null for a root or a single body.</summary>
    public FractureBody? Root { get; internal set; }

    /// <summary>This body's rigid body once it is activated.</summary>
    public RigidBody? RigidBody => _rigid is { IsAlive: true } ? _rigid : _rigid = GetComponent<RigidBody>();

    private RigidBody? _rigid;

    // Where a single body stood when it was let go: falling this far below it means it left the ground.
    private float _restY;

    private bool HasFragments => Fragments.Count > 0 || _pieces is { Length: > 0 };

    protected internal override void Awake()
    {
        foreach (var f in Fragments)
            if (f != null && f != this) f.Root ??= this;
    }

    protected internal override void OnEnable()
    {
        if (!HasFragments) Engine.Physics.SetHeld(SceneObject, !IsActivated);
    }

    protected internal override void OnDisable()
    {
        if (!HasFragments) Engine.Physics.SetHeld(SceneObject, false);
    }

    protected internal override void Start()
    {
        if (Fragments.Count > 0) EnsureIndex();
    }

    protected internal override void OnDestroy()
    {
        // A piece taken away before it came loose no longer holds anything up.
        if (Root is { IsAlive: true } root && !IsActivated) root._checkRequested = true;
    }

    /// <summary>Once per physics step, from the root's (or single body's) monitor.</summary>
    internal void Watch(long step)
    {
        if (_pieces != null)
        {
            JudgeImpacts();
            if (PendingReleaseCount > 0) ReleaseQueued();
            if (_checkRequested)
            {
                _checkRequested = false;
                CheckConnectivity();
            }
            // Pieces fall slowly next to a step; ten looks a second catch every one that leaves the ground.
            if (step % 6 == 0) CheckFallen();
        }
        else if (Root == null && IsActivated && !IsDemolished && step % 6 == 0 && FellBelow(_restY - FallDepth)) Demolish(shatter: false);
    }

    /// <summary>
    /// Lets the body go. On a root, every fragment goes. On a fragment with <paramref name="checkConnectivity"/>,
    /// pieces that no longer rest on the ground through inactive pieces go as well. Activating twice does nothing.
    /// </summary>
    public void Activate(bool checkConnectivity = true)
    {
        if (HasFragments)
        {
            EnsureIndex();
            foreach (var p in _pieces!) p.ActivateSelf();
            ActivateSelf();
            return;
        }
        if (!ActivateSelf()) return;
        if (checkConnectivity) Root?.CheckConnectivity();
    }

    /// <summary>Activates this body alone and raises its events; false when it was active already.</summary>
    internal bool ActivateSelf()
    {
        if (IsActivated || !IsAlive) return false;
        var profile = Engine.Profile;
        profile?.Begin(FramePhase.Activation);
        try
        {
            Release();
        }
        finally
        {
            profile?.End();
        }
        return true;
    }

    // Runs in bursts when something is blown up, too seldom for the runtime to optimise it before the player sees
    // the blast: compiled optimised on its first call (in the warm-up) instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Release()
    {
        FindRoot()?.EnsureIndex();
        IsActivated = true;
        if (!HasFragments)
        {
            Engine.Physics.SetHeld(SceneObject, false);
            if (RigidBody == null && SceneObject.GetComponent<Collider>() != null)
                _rigid = (RigidBody)SceneObject.AddComponent(new RigidBody { Mass = Mass, SleepsAtRest = true });
            if (Root != null)
            {
                Root._loose.Add(this);
                _looseOrder = Root._loosePlaced++;
            }
            else
            {
                _restY = Transform.Position.Y;
                FractureMonitor.Ensure(this);
            }
        }
        Raise(OnActivated, this, "OnActivated");
        if (Root != null) Root.Raise(Root.OnFragmentActivated, this, "OnFragmentActivated");
    }

    /// <summary>The root is the nearest fracture body above this one that lists it, found once.</summary>
    internal FractureBody? FindRoot()
    {
        if (Root != null || _rootSearched) return Root;
        _rootSearched = true;
        for (var t = Transform.Parent; t != null && Root == null; t = t.Parent)
            foreach (var fb in t.SceneObject.GetComponents<FractureBody>())
                if (fb.Fragments.Contains(this))
                {
                    fb.EnsureIndex();
                    Root ??= fb;
                    break;
                }
        return Root;
    }

    private bool _rootSearched;

    /// <summary>Demolishes the body now: shattered into debris (when it can shatter) and removed at the end of the frame.</summary>
    public void Demolish() => Demolish(CanShatter);

    /// <summary>Demolishes the body now, into debris only when <paramref name="shatter"/> and it can shatter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Demolish(bool shatter)
    {
        if (IsDemolished || !IsAlive) return;
        if (HasFragments)
        {
            EnsureIndex();
            foreach (var p in _pieces!) p.Demolish(shatter);
            return;
        }
        var velocity = RigidBody?.Velocity ?? Vector3.Zero;
        FindRoot();
        ActivateSelf();
        IsDemolished = true;
        if (shatter && CanShatter) SpawnDebris(velocity);
        Raise(OnDemolished, this, "OnDemolished");
        if (Root != null) Root.Raise(Root.OnFragmentDemolished, this, "OnFragmentDemolished");
        // Out of the world at once, so later blasts in this frame do not push it; the object goes at the end of the frame.
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        Destroy(SceneObject);
    }

    private void Raise(Action<FractureBody>? handlers, FractureBody body, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<FractureBody>)h)(body);
            }
            catch (Exception e)
            {
                Engine.ReportCallInException(this, what, e);
            }
        }
    }

    private void Raise(Action<FractureBody, FractureBody>? handlers, FractureBody fragment, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<FractureBody, FractureBody>)h)(fragment, this);
            }
            catch (Exception e)
            {
                Engine.ReportCallInException(this, what, e);
            }
        }
    }

    private bool FellBelow(float limit) => RigidBody is { } rb && rb.Position.Y < limit;

    /// <summary>Root: loose pieces that dropped off the ground are demolished, the last let go first.</summary>
    private void CheckFallen()
    {
        var limit = Transform.Position.Y - FallDepth;
        var moving = Engine.Physics.MovingBodies;
        if (moving.Count < _loose.Count)
        {
            // Only what the simulation moves can drop: rubble at rest is not looked at.
            foreach (var pb in moving)
                if (pb.Object.GetComponent<FractureBody>() is { Root: var root, _looseOrder: >= 0 } p && root == this && !p.IsDemolished && p.FellBelow(limit)) _fallen.Add(p);
            if (_fallen.Count == 0) return;
            _fallen.Sort(static (a, b) => b._looseOrder.CompareTo(a._looseOrder));
            foreach (var p in _fallen)
                if (p.IsAlive && !p.IsDemolished) p.Demolish(shatter: false);
            _fallen.Clear();
            _loose.RemoveAll(static p => !p.IsAlive || p.IsDemolished);
            return;
        }
        for (var i = _loose.Count - 1; i >= 0; i--)
        {
            var p = _loose[i];
            if (!p.IsAlive || p.IsDemolished)
            {
                _loose.RemoveAt(i);
                continue;
            }
            if (p.FellBelow(limit))
            {
                _loose.RemoveAt(i);
                p.Demolish(shatter: false);
            }
        }
    }

    // Root: loose pieces let go so far, each piece's place in that order, and those found fallen in one look.
    private long _loosePlaced;
    private long _looseOrder = -1;
    private readonly List<FractureBody> _fallen = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SpawnDebris(Vector3 velocity)
    {
        var n = Math.Clamp(DebrisPerAxis, 1, 4);
        var t = Transform;
        var box = GetComponent<BoxCollider>();
        var scale = t.LossyScale;
        Vector3 size, center;
        Quaternion rot;
        if (box != null)
        {
            size = Vector3.Abs(box.Size * scale);
            center = t.TransformPoint(box.Center);
            rot = t.Rotation;
        }
        else
        {
            var b = GetComponent<Collider>()?.Bounds ?? GetComponent<MeshRenderer>()?.Bounds ?? new Bounds(t.Position - Vector3.One * 0.25f, t.Position + Vector3.One * 0.25f);
            size = b.Size;
            center = b.Center;
            rot = Quaternion.Identity;
        }
        var renderer = GetComponent<MeshRenderer>();
        var color = renderer?.Color ?? Color.Gray;
        var cell = size / n;
        var mass = (RigidBody?.Mass ?? Mass) / (n * n * n);
        var parent = t.Parent;
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                {
                    var local = (new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * cell) - size * 0.5f;
                    var o = new SceneObject(Engine, SceneObject.Name + " debris", register: true);
                    // A small gap keeps the cubes from starting inside each other.
                    o.Transform.LocalScale = cell * 0.9f;
                    o.Transform.SetPositionAndRotation(center + Vector3.Transform(local, rot), rot);
                    if (parent != null) o.Transform.SetParent(parent, worldPositionStays: true);
                    o.AddComponent(new MeshRenderer { Mesh = renderer?.Mesh ?? Primitives.Cube, Color = color, CastShadows = renderer?.CastShadows ?? true });
                    o.AddComponent(new BoxCollider { Friction = box?.Friction ?? 0.5f });
                    var rb = (RigidBody)o.AddComponent(new RigidBody { Mass = mass, SleepsAtRest = true });
                    rb.Velocity = velocity;
                    o.AddComponent(new Debris { Lifetime = DebrisLifetime });
                    _spawnedDebris?.Add(rb);
                }
    }

    // Debris spawned while a blast is being applied, so the blast pushes it too.
    [NonSerialized] internal List<RigidBody>? _spawnedDebris;
}

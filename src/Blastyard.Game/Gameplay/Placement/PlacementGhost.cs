using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Input;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>
/// The mouse's hover preview while aiming: a see-through copy of the selected bomb where a click would put one (two
/// when the click would place two), with a faint ring of its blast reach; over a placed bomb, a halo that says a click
/// takes it back. It asks the placement itself what a click would do, so it shows exactly what a click does.
/// </summary>
public sealed class PlacementGhost : Component
{
    /// <summary>How many bombs one click can place: one on the building, one on an interior surface behind it.</summary>
    public const int MaxSpots = 2;

    [Serialized] private AimAndShootBomb? _placement;

    /// <summary>Tint of the ghost bomb; its alpha makes it see-through.</summary>
    public Color GhostColor = new(0.85f, 0.95f, 1f, 0.42f);

    /// <summary>Colour of the blast-reach ring.</summary>
    public Color ReachColor = new(1f, 0.78f, 0.3f, 0.32f);

    /// <summary>Colour of the halo on a bomb a click would take back.</summary>
    public Color RecallColor = new(0.55f, 0.95f, 1f, 0.75f);

    /// <summary>Colour of the rings where a cluster bomb's small bombs would go off.</summary>
    public Color ClusterReachColor = new(1f, 0.55f, 0.2f, 0.4f);

    /// <summary>Throws of a cluster bomb shown, spread evenly over its whole spread.</summary>
    public const int ClusterSamples = 5;

    private readonly Dictionary<int, GhostLook> _byType = new();
    private readonly SceneObject?[] _rings = new SceneObject?[MaxSpots];
    private readonly SceneObject?[] _clusterRings = new SceneObject?[MaxSpots * ClusterSamples];

    /// <summary>What the preview of one bomb type is made of: its see-through copies, its blast reach and, for a cluster bomb, its throw.</summary>
    private sealed record GhostLook(SceneObject[] Ghosts, float Reach, ClusterLook? Cluster, BombLaser? Laser = null);

    /// <summary>A cluster bomb's throw and its small bombs' weight, fuse and blast reach.</summary>
    private sealed record ClusterLook(ClusterThrow Throw, float Mass, float Radius, float Fuse, float Reach);

    /// <summary>Where a cluster bomb's small bombs would go off, for each spot shown (empty for other bombs).</summary>
    public IReadOnlyList<Vector3> ClusterPoints => _clusterPoints;

    private readonly List<Vector3> _clusterPoints = new();

    /// <summary>Colour of the see-through band a laser would cut along.</summary>
    public Color LaserBandColor = new(0.45f, 0.9f, 1f, 0.28f);

    /// <summary>Tint laid over the pieces a laser would cut.</summary>
    public Color LaserCutColor = new(1f, 0.3f, 0.2f, 0.5f);

    /// <summary>How far the laser's band reaches past the building it cuts.</summary>
    public const float LaserBandMargin = 0.6f;

    private readonly List<FractureBody> _laserCut = new();
    private readonly List<SceneObject> _cutTints = new();
    private SceneObject? _laserBand;

    /// <summary>The pieces a laser on the first spot shown would cut (empty for other bombs).</summary>
    public IReadOnlyList<FractureBody> LaserCutPieces => _laserCut;

    /// <summary>Where the laser of the first spot shown would stand, or null.</summary>
    public Vector3? LaserOrigin { get; private set; }
    private SceneObject? _halo;
    private int _shownType = -1;

    /// <summary>The level's ghost while it is enabled, for the HUD's hint next to the pointer.</summary>
    public static PlacementGhost? Active { get; private set; }

    /// <summary>Where the ghosts stand this frame (empty when none is shown).</summary>
    public IReadOnlyList<PlacementSpot> Spots { get; private set; } = [];

    /// <summary>The placed bomb a click would take back now, or null.</summary>
    public BombBase? RecallTarget { get; private set; }

    /// <summary>True while a ghost or the recall halo is on screen.</summary>
    public bool IsShowing => Spots.Count > 0 || RecallTarget != null;

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
    }

    protected override void Start()
    {
        if (_placement == null) _placement = GetComponent<AimAndShootBomb>() ?? Engine.FindObjectOfType<AimAndShootBomb>();
    }

    protected override void LateUpdate()
    {
        var (recall, spots) = Ask();
        RecallTarget = recall;
        Spots = spots;
        ShowGhosts(spots);
        ShowHalo(recall);
    }

    private (BombBase?, List<PlacementSpot>) Ask()
    {
        var input = Engine.Input;
        // A finger cannot hover; a held button is a drag of the camera (a slide, a look, a pan) or a click under
        // way, not aiming.
        if (_placement is not { } placement || !placement.IsActiveAndEnabled || Engine.Platform != RunningPlatform.Desktop
            || input.Touches.Count > 0 || input.IsHeld(PointerButton.Left) || input.IsHeld(PointerButton.Right)
            || input.IsHeld(PointerButton.Middle) || !OnScreen(input.PointerPosition)
            || Engine.UI.IsPointerOverGui(input.PointerPosition))
            return (null, []);
        var (recall, spots) = placement.Preview(input.PointerPosition);
        return (recall, spots.Count > MaxSpots ? spots.GetRange(0, MaxSpots) : spots);
    }

    private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Engine.Screen.Width && p.Y < Engine.Screen.Height;

    private void ShowGhosts(List<PlacementSpot> spots)
    {
        var type = BombManager.Instance?.CurrentBombType ?? -1;
        if (type != _shownType && _byType.TryGetValue(_shownType, out var old))
            foreach (var g in old.Ghosts) g.SetActive(false);
        _shownType = type;
        // Copies are made the first time their type is aimed; ones already made are hidden when nothing is aimed at.
        var look = spots.Count > 0 ? GhostsOf(type) : _byType.GetValueOrDefault(type) ?? NoLook;
        var (ghosts, reach) = (look.Ghosts, look.Reach);
        ShowCluster(look.Cluster, spots);
        ShowLaser(look.Laser, spots);
        for (var i = 0; i < MaxSpots; i++)
        {
            var show = i < spots.Count;
            if (i < ghosts.Length)
            {
                ghosts[i].SetActive(show);
                if (show)
                {
                    ghosts[i].Transform.Position = spots[i].Point;
                    ghosts[i].Transform.Rotation = spots[i].Rotation;
                }
            }
            var ring = _rings[i] ??= MakeRing($"Reach {i + 1}", ReachColor);
            ring.SetActive(show && reach > 0);
            if (show && reach > 0)
            {
                // Lifted off the surface a little, so the ring is not lost in it.
                ring.Transform.Position = spots[i].Point + Vector3.Normalize(spots[i].Normal) * 0.03f;
                ring.Transform.Rotation = spots[i].Rotation;
                ring.Transform.LocalScale = new Vector3(reach, reach, 1);
            }
        }
    }

    private static readonly GhostLook NoLook = new([], 0f, null);

    /// <summary>Rings where the small bombs of a cluster bomb on each spot would go off, over its whole spread.</summary>
    private void ShowCluster(ClusterLook? cluster, List<PlacementSpot> spots)
    {
        _clusterPoints.Clear();
        var mask = ~Engine.Layers.GetMask(GameLayers.Bombs);
        for (var i = 0; i < MaxSpots; i++)
            for (var k = 0; k < ClusterSamples; k++)
            {
                var index = i * ClusterSamples + k;
                var show = cluster != null && i < spots.Count;
                if (!show && _clusterRings[index] == null) continue;
                var ring = _clusterRings[index] ??= MakeRing($"Cluster Reach {index + 1}", ClusterReachColor);
                ring.SetActive(show);
                if (!show) continue;
                var spot = spots[i];
                var t = cluster!.Throw;
                var r = -t.Spread + 2f * t.Spread * k / (ClusterSamples - 1);
                var impulse = ClusterThrow.Impulse(ClusterThrow.Offset(spot.Rotation, r), t.UpwardsModifier);
                var at = ClusterThrow.GoesOffAt(Engine.Physics, t.Start(spot.Point, spot.Rotation), impulse, cluster.Mass, cluster.Radius, cluster.Fuse, mask);
                _clusterPoints.Add(at);
                ring.Transform.Position = at + Vector3.Normalize(spot.Normal) * 0.03f;
                ring.Transform.Rotation = spot.Rotation;
                ring.Transform.LocalScale = new Vector3(cluster.Reach, cluster.Reach, 1);
            }
    }

    /// <summary>
    /// The cut a laser on the first spot would make: a see-through band at its height across the building, and a
    /// tint over every piece it would cut. Only one laser is shown; a click places one on the building first.
    /// </summary>
    private void ShowLaser(BombLaser? laser, List<PlacementSpot> spots)
    {
        _laserCut.Clear();
        LaserOrigin = null;
        if (laser != null && spots.Count > 0)
        {
            var origin = laser.LaserOriginAt(spots[0].Point, spots[0].Rotation);
            var reach = laser.Reach;
            LaserOrigin = origin;
            LaserCut.PiecesCut(Engine, origin, reach, _laserCut);
            ShowBand(origin, reach);
        }
        else _laserBand?.SetActive(false);
        for (var i = 0; i < _laserCut.Count; i++)
        {
            if (i == _cutTints.Count) _cutTints.Add(MakeTint(i));
            var tint = _cutTints[i];
            var piece = _laserCut[i];
            var source = piece.GetComponent<MeshRenderer>();
            tint.SetActive(source?.Mesh != null);
            if (source?.Mesh == null) continue;
            tint.GetComponent<MeshRenderer>()!.Mesh = source.Mesh;
            Matrix4x4.Decompose(source.Transform.LocalToWorld, out var scale, out var rotation, out var position);
            // A shade larger than the piece, so the tint lies over it instead of fighting it.
            tint.Transform.Position = position;
            tint.Transform.Rotation = rotation;
            tint.Transform.LocalScale = scale * 1.03f;
        }
        for (var i = _laserCut.Count; i < _cutTints.Count; i++) _cutTints[i].SetActive(false);
    }

    private void ShowBand(Vector3 origin, float reach)
    {
        var band = _laserBand ??= MakeBand();
        // Across the standing building, as far as the beams reach.
        var area = new Bounds(origin - new Vector3(reach, 0, reach), origin + new Vector3(reach, 0, reach));
        Bounds? building = null;
        if (Demolition.DemolitionManager.Instance is { } demolition)
            foreach (var piece in demolition.Pieces)
                if (piece.Alive() && !piece.IsActivated && piece.GetComponent<MeshRenderer>() is { } r)
                    building = building is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        var min = new Vector3(MathF.Max(area.Min.X, (building?.Min.X ?? area.Min.X) - LaserBandMargin), origin.Y, MathF.Max(area.Min.Z, (building?.Min.Z ?? area.Min.Z) - LaserBandMargin));
        var max = new Vector3(MathF.Min(area.Max.X, (building?.Max.X ?? area.Max.X) + LaserBandMargin), origin.Y, MathF.Min(area.Max.Z, (building?.Max.Z ?? area.Max.Z) + LaserBandMargin));
        band.SetActive(max.X > min.X && max.Z > min.Z);
        band.Transform.Position = (min + max) * 0.5f;
        band.Transform.Rotation = Quaternion.Identity;
        band.Transform.LocalScale = new Vector3(max.X - min.X, LaserCut.HalfThickness * 2f, max.Z - min.Z);
    }

    private SceneObject MakeBand()
    {
        var o = MakeRing("Laser Band", LaserBandColor);
        o.GetComponent<MeshRenderer>()!.Mesh = Engine.Assets.Find<Mesh>("Cube");
        o.GetComponent<MeshRenderer>()!.Unlit = true;
        return o;
    }

    private SceneObject MakeTint(int i)
    {
        var o = MakeRing($"Laser Cut {i + 1}", LaserCutColor);
        o.GetComponent<MeshRenderer>()!.Unlit = true;
        return o;
    }

    private void ShowHalo(BombBase? bomb)
    {
        var halo = _halo ??= MakeRing("Recall Halo", RecallColor);
        halo.SetActive(bomb != null);
        if (bomb == null || Camera.Main is not { } camera) return;
        var centre = bomb.GetComponent<Engine.Physics.SphereCollider>() is { } sphere
            ? Vector3.Transform(sphere.Center, bomb.Transform.LocalToWorld)
            : bomb.Transform.Position;
        halo.Transform.Position = centre;
        // Faces the camera, and breathes so it reads as something to click.
        halo.Transform.Rotation = EulerMath.LookRotation(camera.Transform.Position - centre, Vector3.UnitY);
        var size = 0.62f * (1f + 0.08f * MathF.Sin(Engine.Time.Time * 6f));
        halo.Transform.LocalScale = new Vector3(size, size, 1);
    }

    private SceneObject MakeRing(string name, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, worldPositionStays: false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = RingMesh.Instance;
        r.Color = color;
        r.CastShadows = false;
        r.ShownInReplay = false;
        o.SetActive(false);
        return o;
    }

    /// <summary>The see-through copies of a bomb type (made the first time it is aimed), its blast reach and its throw.</summary>
    private GhostLook GhostsOf(int type)
    {
        if (_byType.TryGetValue(type, out var made)) return made;
        var template = BombManager.Instance?.BombPrefab(type);
        if (template == null) return _byType[type] = NoLook;
        // Built under an inactive holder, the bomb's own components never wake: only its look and settings are read.
        var holder = new SceneObject("Ghost Source");
        holder.SetActive(false);
        var source = Engine.Resources.Instantiate(template, holder.Transform);
        var cluster = source.GetComponent<BombCluster>() is { } c ? ClusterOf(c, holder) : null;
        // The laser's settings are read from its own copy whenever it is aimed, so that copy is kept.
        var laser = source.GetComponent<BombLaser>();
        // A cluster bomb's own blast never goes off: the reach that counts is its small bombs'.
        var reach = cluster != null ? 0f : source.GetComponentsInChildren<BlastEmitter>(includeInactive: true).Select(b => b.Radius).DefaultIfEmpty(0f).Max();
        var ghosts = new SceneObject[MaxSpots];
        for (var i = 0; i < MaxSpots; i++) ghosts[i] = CopyLook(source, $"Ghost {template.RootName} {i + 1}", Transform, GhostColor);
        if (laser == null) Engine.Destroy(holder);
        else holder.Transform.SetParent(Transform, worldPositionStays: false);
        return _byType[type] = new GhostLook(ghosts, reach, cluster, laser);
    }

    private ClusterLook? ClusterOf(BombCluster cluster, SceneObject holder)
    {
        if (cluster.SubBombTemplate is not { } sub || cluster.SubBombCount <= 0) return null;
        var small = Engine.Resources.Instantiate(sub, holder.Transform);
        var mass = small.GetComponent<Engine.Physics.RigidBody>()?.Mass ?? 1f;
        var reach = small.GetComponentsInChildren<BlastEmitter>(includeInactive: true).Select(b => b.Radius).DefaultIfEmpty(0f).Max();
        var radius = small.GetComponent<Engine.Physics.SphereCollider>()?.Radius ?? 0f;
        return new ClusterLook(cluster.Throw, mass, radius, cluster.SubBombFuse, reach);
    }

    /// <summary>
    /// A see-through copy of a bomb template's look under <paramref name="parent"/>, hidden; its own components are
    /// never woken. SHOW ME stands such copies where a solution puts its bombs.
    /// </summary>
    internal static SceneObject GhostOf(GameEngine engine, Template template, string name, Transform parent, Color tint)
    {
        var holder = new SceneObject("Ghost Source");
        holder.SetActive(false);
        var source = engine.Resources.Instantiate(template, holder.Transform);
        var ghost = CopyLook(source, name, parent, tint);
        engine.Destroy(holder);
        return ghost;
    }

    private static SceneObject CopyLook(SceneObject source, string name, Transform parent, Color tint)
    {
        var ghost = new SceneObject(name);
        ghost.Transform.SetParent(parent, worldPositionStays: false);
        Matrix4x4.Invert(source.Transform.LocalToWorld, out var toSource);
        foreach (var r in source.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            var part = new SceneObject(r.SceneObject.Name);
            part.Transform.SetParent(ghost.Transform, worldPositionStays: false);
            Matrix4x4.Decompose(r.Transform.LocalToWorld * toSource, out var scale, out var rotation, out var position);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            copy.Color = tint with { R = tint.R * (0.55f + 0.45f * r.Color.R), G = tint.G * (0.55f + 0.45f * r.Color.G), B = tint.B * (0.55f + 0.45f * r.Color.B) };
            copy.CastShadows = false;
            // The preview belongs to the live moment, not to a replay of it.
            copy.ShownInReplay = false;
        }
        ghost.SetActive(false);
        return ghost;
    }
}

using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.Gameplay.Placement;

/// <summary>
/// The answer to a click that placed nothing, so the player learns it at once and not later from the stock: a small
/// puff of dust where the click met the world, or a ring at the pointer when it met only sky, and a short line next
/// to the pointer for a moment (the gameplay view shows it).
/// </summary>
public sealed class MissAnswer : Component
{
    /// <summary>Seconds the line stays next to the pointer.</summary>
    public const float LineSeconds = 1.4f;

    /// <summary>Seconds the sky ring takes to grow and fade.</summary>
    public const float RingSeconds = 0.45f;

    /// <summary>Metres along the click's ray the sky ring stands, facing the camera.</summary>
    public const float RingDistance = 6f;

    /// <summary>Metres from the camera past which a puff would be too small to see: the ring answers instead.</summary>
    public const float FarthestPuff = 40f;

    [Serialized] private Template? _puff;

    public Color RingColor = new(1f, 1f, 1f, 0.85f);

    private SceneObject? _ring;
    private float _shownAt = float.NegativeInfinity;

    /// <summary>The level's answer while it is enabled, for the gameplay view's line.</summary>
    public static MissAnswer? Active { get; private set; }

    /// <summary>The last click that placed nothing, or null before the first.</summary>
    public PlacementMiss? Last { get; private set; }

    /// <summary>How many clicks have been answered in this level.</summary>
    public int Count { get; private set; }

    /// <summary>The line to show now, or null once its moment has passed.</summary>
    public PlacementMiss? Showing => Last != null && Engine.Time.Time - _shownAt < LineSeconds ? Last : null;

    /// <summary>The puff last made where a click met the world (gone once it has played).</summary>
    public SceneObject? LastPuff { get; private set; }

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
    }

    /// <summary>Answers one click that placed nothing.</summary>
    public void Answer(PlacementMiss miss, Ray ray)
    {
        Last = miss;
        Count++;
        _shownAt = Engine.Time.Time;
        if (miss.Point is { } point && Vector3.Distance(point, ray.Origin) <= FarthestPuff)
        {
            _ring?.SetActive(false);
            var forward = Camera.Main?.Transform.Forward ?? -Vector3.UnitZ;
            if (_puff != null)
                LastPuff = Engine.Resources.Instantiate(_puff, point + Vector3.Normalize(miss.Normal) * 0.05f, PlacementRule.RotationInto(-miss.Normal, forward));
            return;
        }
        var ring = _ring ??= MakeRing();
        ring.SetActive(true);
        ring.Transform.Position = ray.Origin + Vector3.Normalize(ray.Direction) * RingDistance;
        ring.Transform.Rotation = PlacementRule.RotationInto(-ray.Direction, Vector3.UnitZ);
    }

    protected override void Update()
    {
        if (_ring is not { ActiveSelf: true } ring) return;
        var t = (Engine.Time.Time - _shownAt) / RingSeconds;
        if (t >= 1f)
        {
            ring.SetActive(false);
            return;
        }
        var size = 0.15f + 0.25f * t;
        ring.Transform.LocalScale = new Vector3(size, size, 1);
        ring.GetComponent<MeshRenderer>()!.Color = RingColor with { A = RingColor.A * (1f - t) };
    }

    private SceneObject MakeRing()
    {
        var o = new SceneObject("Miss Ring");
        o.Transform.SetParent(Transform, worldPositionStays: false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = RingMesh.Make("MissRing", 0.72f, 40);
        r.Color = RingColor;
        r.CastShadows = false;
        r.Unlit = true;
        r.ShownInReplay = false;
        return o;
    }
}

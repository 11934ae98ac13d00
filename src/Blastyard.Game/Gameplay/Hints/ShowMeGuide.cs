using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Placement;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Gameplay.Hints;

/// <summary>
/// SHOW ME: after two fails the level is played again with see-through bombs standing where its reference solution
/// puts its bombs (the first three-star one; on a saved or imported level, the one recorded when it was saved).
/// Placing them is still the player's work: a ghost goes once a bomb lands on it, and all go at the detonation.
/// </summary>
public sealed class ShowMeGuide : Component
{
    /// <summary>Metres from a ghost within which a placed bomb takes its place.</summary>
    public const float TakenWithin = 0.8f;

    public Color GhostColor = new(0.55f, 1f, 0.65f, 0.55f);

    /// <summary>The ring that marks each ghost from afar, facing the camera.</summary>
    public Color MarkColor = new(0.45f, 1f, 0.55f, 0.9f);

    /// <summary>Metres across the mark's ring, so a ghost on a far building still shows.</summary>
    public const float MarkRadius = 0.7f;

    private static bool _requested;

    private readonly List<(SceneObject Ghost, Vector3 Point)> _ghosts = new();

    /// <summary>The next level loaded shows the reference solution's bombs.</summary>
    public static void Request() => _requested = true;

    /// <summary>Takes back a request nothing will answer.</summary>
    public static void Cancel() => _requested = false;

    /// <summary>True while SHOW ME waits for the level it was asked for.</summary>
    public static bool IsRequested => _requested;

    /// <summary>The points the ghosts stand at, in the solution's order, with their bomb types (empty when none show).</summary>
    public IReadOnlyList<(int BombType, Vector3 Point)> Shown { get; private set; } = [];

    /// <summary>Where each ghost stands, in the solution's order.</summary>
    public IReadOnlyList<Vector3> GhostPositions => _ghosts.Select(g => g.Ghost.Transform.Position).ToList();

    /// <summary>The ghosts still waiting for a bomb.</summary>
    public int Waiting => _ghosts.Count(g => g.Ghost.ActiveSelf);

    /// <summary>
    /// The solution SHOW ME plays out for a level scene: the first three-star one, else the one with the most stars;
    /// null when the level has none or its file does not read.
    /// </summary>
    public static LevelSolution? SolutionFor(GameEngine engine, int sceneIndex)
    {
        if (sceneIndex < 0 || sceneIndex >= engine.Scenes.SceneCount) return null;
        var file = LevelSolution.FileFor(engine.Scenes.ScenePath(sceneIndex));
        var root = engine.Resources.Root ?? GameBootstrap.ContentRoot;
        if (!File.Exists(Path.Combine(root, file))) return null;
        try
        {
            var solutions = LevelSolution.Load(root, file);
            return solutions.FirstOrDefault(s => s.Stars == 3) ?? solutions.OrderByDescending(s => s.Stars).FirstOrDefault();
        }
        catch (ContentException e)
        {
            engine.Log.Warning($"SHOW ME has no solution to show: {e.Message}");
            return null;
        }
    }

    protected override void OnEnable() => BombManager.OnDemolishButtonPressed.Add(HideAll);

    protected override void OnDisable() => BombManager.OnDemolishButtonPressed.Remove(HideAll);

    protected override void Start()
    {
        if (!_requested) return;
        _requested = false;
        if (SolutionFor(Engine, Engine.Scenes.ActiveSceneIndex) is { } solution) Show(solution);
    }

    /// <summary>Stands a ghost of each bomb of <paramref name="solution"/> where it goes.</summary>
    public void Show(LevelSolution solution)
    {
        var manager = BombManager.Instance;
        var camera = Camera.Main;
        var shown = new List<(int, Vector3)>();
        foreach (var step in solution.Steps)
        {
            if (step.BombType < 0 || manager?.BombPrefab(step.BombType) is not { } template) continue;
            var ghost = PlacementGhost.GhostOf(Engine, template, $"Show Me {shown.Count + 1}", Transform, GhostColor);
            var (point, rotation) = Spot(step.Target, camera);
            ghost.Transform.Position = point;
            ghost.Transform.Rotation = rotation;
            var mark = new SceneObject("Mark");
            mark.Transform.SetParent(ghost.Transform, worldPositionStays: false);
            var ring = mark.AddComponent<MeshRenderer>();
            ring.Mesh = RingMesh.Make("ShowMeRing", 0.8f, 40);
            ring.Color = MarkColor;
            ring.Unlit = true;
            ring.CastShadows = false;
            ring.ShownInReplay = false;
            ghost.SetActive(true);
            _ghosts.Add((ghost, step.Target));
            shown.Add((step.BombType, step.Target));
        }
        Shown = shown;
    }

    // The surface the player's click there would meet, so the ghost faces into it as the bomb will.
    private (Vector3, Quaternion) Spot(Vector3 target, Camera? camera)
    {
        var forward = camera?.Transform.Forward ?? -Vector3.UnitZ;
        if (camera != null)
        {
            var ray = new Ray(camera.Transform.Position, Vector3.Normalize(target - camera.Transform.Position));
            var mask = Engine.Layers.GetMask(GameLayers.Destructable, GameLayers.Interior);
            if (Engine.Physics.Raycast(ray, out var hit, 500f, mask) && Vector3.Distance(hit.Point, target) < 0.5f)
                return (hit.Point, PlacementRule.RotationInto(hit.Normal, forward));
        }
        return (target, PlacementRule.RotationInto(-forward, forward));
    }

    protected override void LateUpdate()
    {
        if (_ghosts.Count == 0 || BombManager.Instance is not { } manager) return;
        var camera = Camera.Main;
        var breathe = MarkRadius * (1f + 0.12f * MathF.Sin(Engine.Time.Time * 5f));
        // A bomb taken back leaves its spot to be filled again.
        foreach (var (ghost, point) in _ghosts)
        {
            var taken = _detonated || manager.ActiveBombs.Any(b => b.Alive() && b.IsWaiting && Vector3.Distance(b.LandingPoint, point) < TakenWithin);
            if (ghost.ActiveSelf == taken) ghost.SetActive(!taken);
            if (taken || camera == null || ghost.Transform.Find("Mark") is not { } mark) continue;
            // Lifted towards the camera, so the wall it stands on does not hide half of it.
            var toCamera = Vector3.Normalize(camera.Transform.Position - ghost.Transform.Position);
            mark.Position = ghost.Transform.Position + toCamera * 0.6f;
            mark.Rotation = EulerMath.LookRotation(toCamera, Vector3.UnitY);
            mark.LocalScale = new Vector3(breathe, breathe, 1f) / MathF.Max(1e-3f, ghost.Transform.LossyScale.X);
        }
    }

    private bool _detonated;

    private void HideAll()
    {
        _detonated = true;
        foreach (var (ghost, _) in _ghosts) ghost.SetActive(false);
    }
}

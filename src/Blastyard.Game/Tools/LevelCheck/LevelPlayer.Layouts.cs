using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Placement;
using EngineCamera = Blastyard.Engine.Rendering.Camera;

namespace Blastyard.Game.Tools.LevelCheck;

/// <summary>
/// Layouts nobody chose, played through the gameplay view and the pointer like the reference solutions: a seeded
/// random player, a row along the building's foot, and one laser alone at a storey. They tell a designer how much a
/// level gives away to a player who does not think.
/// </summary>
public sealed partial class LevelPlayer
{
    /// <summary>A refused click is tried again elsewhere this many times before the bomb is given up.</summary>
    public const int ClickAttempts = 50;

    /// <summary>The foot row's clicks lie in this bottom share of the building's screen rectangle.</summary>
    public const float FootBand = 0.1f;

    /// <summary>
    /// Every bomb of the stock, each of a random stocked type at a random point of the building's screen rectangle,
    /// then the detonate control; the same <paramref name="seed"/> plays the same layout.
    /// </summary>
    public LayoutResult PlayRandomLayout(int seed)
    {
        var rng = new Random(seed);
        var rect = BuildingRectAtStart();
        var problems = new List<string>();
        var bombs = BombManager.Instance!;
        while (StockLeft > 0)
        {
            var stocked = Enumerable.Range(0, bombs.NumberOfBombs.Length).Where(t => bombs.NumberOfBombs[t] > 0).ToArray();
            var type = stocked[rng.Next(stocked.Length)];
            var placed = false;
            for (var attempt = 0; attempt < ClickAttempts && !placed; attempt++)
                placed = TryPlace(type, new Vector2(rect.X + (float)rng.NextDouble() * rect.W, rect.Y + (float)rng.NextDouble() * rect.H));
            if (placed) continue;
            problems.Add($"a bomb of type {type}: {ClickAttempts} clicks refused");
            break;
        }
        PressDetonate();
        return AwaitLayoutResult($"random {seed}", problems);
    }

    /// <summary>
    /// The whole stock in type order, evenly spaced along the bottom of the building's screen rectangle, then the
    /// detonate control. A refused click moves a little within the foot band.
    /// </summary>
    public LayoutResult PlayFootRow()
    {
        var rect = BuildingRectAtStart();
        var problems = new List<string>();
        var bombs = BombManager.Instance!;
        var types = Enumerable.Range(0, bombs.NumberOfBombs.Length).SelectMany(t => Enumerable.Repeat(t, bombs.NumberOfBombs[t])).ToArray();
        var jitter = new Random(Level);
        for (var i = 0; i < types.Length && StockLeft > 0; i++)
        {
            var x = rect.X + rect.W * (i + 0.5f) / types.Length;
            var y = rect.Y + rect.H * (1f - FootBand / 2f);
            var placed = false;
            for (var attempt = 0; attempt < ClickAttempts && !placed; attempt++)
            {
                if (bombs.NumberOfBombs[types[i]] == 0) break;
                placed = TryPlace(types[i], FootClick(rect, x, y, attempt, jitter));
            }
            if (!placed && bombs.NumberOfBombs[types[i]] > 0) problems.Add($"foot bomb {i + 1} of type {types[i]}: {ClickAttempts} clicks refused");
        }
        PressDetonate();
        return AwaitLayoutResult("foot row", problems);
    }

    /// <summary>Places along the foot band, from the building's left, that the graded bombs fill in turn.</summary>
    public const int GradeSlots = 3;

    /// <summary>
    /// The stock cut to <paramref name="count"/> standard bombs, clicked along the bottom of the building's screen
    /// rectangle at the first <paramref name="count"/> of <see cref="GradeSlots"/> evenly spaced places from its left,
    /// then the detonate control: what each more bomb along the foot brings down.
    /// </summary>
    public LayoutResult PlayFootBombs(int count)
    {
        var bombs = BombManager.Instance!;
        var problems = new List<string>();
        var rect = BuildingRectAtStart();
        for (var t = 0; t < bombs.NumberOfBombs.Length; t++) bombs.NumberOfBombs[t] = t == 0 ? count : 0;
        bombs.UpdateBombType(0);
        var jitter = new Random(Level);
        for (var i = 0; i < count; i++)
        {
            var x = rect.X + rect.W * (i + 0.5f) / GradeSlots;
            var y = rect.Y + rect.H * (1f - FootBand / 2f);
            var placed = false;
            for (var attempt = 0; attempt < ClickAttempts && !placed; attempt++) placed = TryPlace(0, FootClick(rect, x, y, attempt, jitter));
            if (!placed) problems.Add($"foot bomb {i + 1}: {ClickAttempts} clicks refused");
        }
        PressDetonate();
        return AwaitLayoutResult(count == 1 ? "1 bomb along the foot" : $"{count} bombs along the foot", problems);
    }

    /// <summary>
    /// Where the foot row's click for a column goes after <paramref name="attempt"/> refusals: a few tries about the
    /// point in the foot band, then up the column, since the nearest structure may hide the others' feet below it,
    /// then up a column a little to one side, where the first one runs through a gap between structures.
    /// </summary>
    private static Vector2 FootClick((float X, float Y, float W, float H) rect, float x, float y, int attempt, Random jitter)
    {
        const int inBand = 5, climbs = 35;
        if (attempt == 0) return new Vector2(x, y);
        if (attempt < inBand)
            return new Vector2(x + ((float)jitter.NextDouble() - 0.5f) * MathF.Min(20f, rect.W / 8f), rect.Y + rect.H * (1f - FootBand * (float)jitter.NextDouble()));
        var k = attempt - inBand;
        var side = k < climbs ? 0f : ((k - climbs) % 2 == 0 ? 1f : -1f) * MathF.Min(40f, rect.W / 6f);
        var climb = (k % climbs + 1) / (float)climbs;
        return new Vector2(Math.Clamp(x + side, rect.X, rect.X + rect.W), rect.Y + rect.H * (1f - FootBand) * (1f - climb));
    }

    /// <summary>
    /// The stock cut to one laser, clicked onto the building where the click lands nearest <paramref name="height"/>,
    /// then the detonate control: what a laser alone earns at that storey.
    /// </summary>
    public LayoutResult PlayLaserAlone(float height)
    {
        var bombs = BombManager.Instance!;
        var problems = new List<string>();
        for (var t = 0; t < bombs.NumberOfBombs.Length; t++) bombs.NumberOfBombs[t] = t == LaserType ? 1 : 0;
        bombs.UpdateBombType(LaserType);
        var aim = ClickNearestHeight(height);
        if (aim is not { } at) problems.Add($"no click lands on the building near {height:0.0} m");
        else if (!TryPlace(LaserType, at)) problems.Add($"the laser's click at ({at.X:0}, {at.Y:0}) placed nothing");
        PressDetonate();
        return AwaitLayoutResult(FormattableString.Invariant($"laser at {height:0.0} m"), problems);
    }

    /// <summary>The bomb type of the laser.</summary>
    public const int LaserType = 2;

    /// <summary>
    /// Mid-heights of the building's storeys, every structure's counted from its own base, at least 1 m apart; only
    /// heights where some piece stands.
    /// </summary>
    public IReadOnlyList<float> StoreyHeights()
    {
        var building = Engine.FindObjectOfType<GeneratedBuilding>();
        var pieces = DemolitionManager.Instance!.Pieces.Where(p => p.Alive()).Select(p => p.GetComponent<Engine.Physics.Collider>()?.Bounds).OfType<Bounds>().ToList();
        if (building == null || pieces.Count == 0) return [];
        var top = pieces.Max(b => b.Max.Y);
        var baseY = building.Transform.Position.Y;
        var heights = new List<float>();
        foreach (var part in building.Parts)
            for (var k = 0; ; k++)
            {
                var mid = baseY + part.Position.Y + (k + 0.5f) * part.FloorHeight;
                if (mid > top) break;
                if (!pieces.Any(b => b.Min.Y <= mid && b.Max.Y >= mid)) continue;
                if (heights.All(h => MathF.Abs(h - mid) >= 1f)) heights.Add(mid);
            }
        heights.Sort();
        return heights;
    }

    /// <summary>The bombs the layouts' clicks placed: their type and the point the click met (the last one of a double placement).</summary>
    public List<(int Type, Vector3 Point)> Placements { get; } = new();

    /// <summary>Picks the type on the gameplay view and clicks; true when the stock went down (a bomb was placed).</summary>
    public bool TryPlace(int type, Vector2 at)
    {
        PickType(type, BombManager.Instance!);
        var before = StockLeft;
        Tap(at);
        var placed = StockLeft < before;
        if (placed && Engine.FindObjectOfType<TapIndicator>() is { } marker) Placements.Add((type, marker.Transform.Position));
        if (placed) StepSeconds(ThrowTime);
        return placed;
    }

    /// <summary>The detonate control, once per layout.</summary>
    public void PressDetonate() => Detonate(BombManager.Instance!);

    private (float X, float Y, float W, float H) _startRect;
    private bool _haveStartRect;

    /// <summary>The building's screen rectangle as the level started (what a player sees before any blast).</summary>
    public (float X, float Y, float W, float H) BuildingRectAtStart()
    {
        if (_haveStartRect) return _startRect;
        var b = GameplayState.Capture(Engine)?.Building ?? throw new InvalidOperationException($"Level {Level}: the building is not on screen.");
        // Clicks land inside the window, whatever of the building lies beyond it.
        var x0 = Math.Clamp(b.X, 0f, Engine.Screen.Width);
        var y0 = Math.Clamp(b.Y, 0f, Engine.Screen.Height);
        var x1 = Math.Clamp(b.X + b.Width, 0f, Engine.Screen.Width);
        var y1 = Math.Clamp(b.Y + b.Height, 0f, Engine.Screen.Height);
        _startRect = (x0, y0, x1 - x0, y1 - y0);
        _haveStartRect = true;
        return _startRect;
    }

    /// <summary>The screen point nearest the rectangle's middle whose click lands on the building closest to the height.</summary>
    private Vector2? ClickNearestHeight(float height)
    {
        var aim = Engine.FindObjectOfType<AimAndShootBomb>();
        if (aim == null) return null;
        var rect = BuildingRectAtStart();
        Vector2? best = null;
        var bestScore = float.MaxValue;
        var middle = rect.X + rect.W / 2f;
        for (var y = rect.Y; y <= rect.Y + rect.H; y += 3f)
            for (var i = 0; i <= 8; i++)
            {
                var x = rect.X + rect.W * (0.1f + 0.8f * i / 8f);
                var spots = aim.Preview(new Vector2(x, y)).Spots;
                if (spots.Count == 0) continue;
                var score = MathF.Abs(spots[0].Point.Y - height) * 10f + MathF.Abs(x - middle) / MathF.Max(1f, rect.W);
                if (score >= bestScore) continue;
                bestScore = score;
                best = new Vector2(x, y);
            }
        return best;
    }

    /// <summary>The result as the game gives it, with what had come down at that moment.</summary>
    private LayoutResult AwaitLayoutResult(string name, List<string> problems)
    {
        for (var i = 0; i < ResultWait * 60 && !GameManager.GameHasFinished && !GameManager.GameHasFailed; i++) Step();
        _timing = false;
        var result = GameManager.GameHasFinished ? "complete" : GameManager.GameHasFailed ? "fail" : "none";
        if (result == "none") problems.Add($"no result within {ResultWait} s of the detonation ({StockLeft} bombs left in the stock)");
        var d = DemolitionManager.Instance!;
        return new LayoutResult(name, d.StarsEarned, DemolitionManager.FragmentsActivatedPercentage, result, d.MovedPieceCount, d.PieceCount, problems);
    }
}

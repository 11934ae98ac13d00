using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay;

/// <summary>
/// Where the level being played stands, as a script or a test reads it: the level shown, the building's pieces, how
/// many were counted and how many have visibly come down (moved or destroyed), the stars, the stock, the placed bombs
/// the building and the toy detonator on screen, and the result. Screen points and rectangles are window pixels from the top left.
/// </summary>
public sealed record GameplayState(
    int Level,
    int Pieces,
    int Counted,
    int Moved,
    float Share,
    bool[] Stars,
    int[] Stock,
    int Selected,
    IReadOnlyList<Vector2> Placed,
    (float X, float Y, float Width, float Height)? Building,
    (float X, float Y, float Width, float Height)? Detonator,
    string? Result)
{
    /// <summary>The state of the level loaded now, or null when no level is (the start-up scene, the sandbox).</summary>
    public static GameplayState? Capture(GameEngine engine)
    {
        var bombs = BombManager.Instance;
        var demolition = DemolitionManager.Instance;
        if (!bombs.Alive() || !demolition.Alive()) return null;
        var camera = Camera.Main;
        var placed = new List<Vector2>();
        if (camera != null)
            foreach (var b in bombs!.ActiveBombs)
                if (b.Alive() && ScreenPoint(camera, b.Transform.Position) is { } p) placed.Add(p);
        var result = GameManager.GameHasFinished ? "complete" : GameManager.GameHasFailed ? "fail" : null;
        return new GameplayState(
            PelvarLevel.Instance.Alive() ? PelvarLevel.ShownLevel : engine.Scenes.ActiveSceneIndex,
            demolition!.PieceCount,
            demolition.FragmentActivationCount,
            demolition.MovedPieceCount,
            DemolitionManager.FragmentsActivatedPercentage,
            demolition.IsStarEarned.ToArray(),
            bombs!.NumberOfBombs.ToArray(),
            bombs.CurrentBombType,
            placed,
            camera == null ? null : BuildingRect(camera, demolition),
            camera == null ? null : DetonatorRect(camera, engine),
            result);
    }

    private static Vector2? ScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    private static (float, float, float, float)? DetonatorRect(Camera camera, GameEngine engine) =>
        engine.FindObjectOfType<Detonation.DetonatorPlacement>()?.ScreenRect(camera) is { } r ? (r.X, r.Y, r.Width, r.Height) : null;

    /// <summary>The screen rectangle of the pieces still standing (all of them once none stands).</summary>
    private static (float, float, float, float)? BuildingRect(Camera camera, DemolitionManager demolition)
    {
        var pieces = demolition.Pieces.Where(f => f.Alive() && !f.IsActivated).ToList();
        if (pieces.Count == 0) pieces = demolition.Pieces.Where(f => f.Alive()).ToList();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var piece in pieces)
        {
            Bounds b;
            if (piece.GetComponent<MeshRenderer>() is { } r) b = r.Bounds;
            else if (piece.GetComponent<Engine.Physics.Collider>() is { } c) b = c.Bounds;
            else continue;
            for (var i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                if (ScreenPoint(camera, c) is not { } p) continue;
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        return minX > maxX ? null : (minX, minY, maxX - minX, maxY - minY);
    }
}

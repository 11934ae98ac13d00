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

    /// <summary>The screen rectangle of the building's pieces on its lot, standing and fallen (what the camera frames).</summary>
    private static (float, float, float, float)? BuildingRect(Camera camera, DemolitionManager demolition) =>
        ScreenBox.Of(camera, BuildingLot.PieceBoxes(demolition)) is { } r ? (r.X, r.Y, r.Width, r.Height) : null;
}

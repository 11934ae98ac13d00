using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Build;

/// <summary>
/// Build mode's service, kept across scene loads: the level being built and its history, playing it at once, the
/// reference solution recorded from the last play of it that earned stars, and keeping it as a level of the
/// player's own.
/// </summary>
public sealed class BuildSession : Component
{
    /// <summary>Name the level being built is played under (it is no file: the scene is made from the plan).</summary>
    public const string PlaySceneName = "Built level";

    private static BuildSession? _instance;
    private BuildEditor? _editor;
    private readonly PlayRecording _recording = new();
    private string? _playedText;
    private int _playIndex = -1;

    public static BuildSession? Instance => _instance;

    /// <summary>The level being built.</summary>
    public BuildEditor Editor => _editor ??= new BuildEditor(Engine);

    /// <summary>The saved file the level being built came from or was saved to; null until it is saved.</summary>
    public string? SceneFile { get; private set; }

    /// <summary>The reference solution of the plan as it was last played, when that play earned stars.</summary>
    public LevelSolution? Solution { get; private set; }

    /// <summary>Whether the solution was recorded on the plan as it stands (an edit since makes it another level).</summary>
    public bool SolutionFitsPlan => Solution != null && _playedText == LevelSceneWriter.Write(Editor.Plan);

    /// <summary>Whether the level in play is the one being built.</summary>
    public bool IsPlayingBuiltLevel => _playIndex >= 0 && PelvarLevelLoader.Instance?.SceneOverride == _playIndex;

    /// <summary>The player's saved levels, or null when the game keeps no data folder.</summary>
    public SavedLevels? Saved => Engine.Options.DataDirectory is { } dir ? new SavedLevels(dir) : null;

    protected override void Awake()
    {
        if (!ServiceSingleton.Register(ref _instance, this)) return;
        BombManager.OnDemolishButtonPressed.Add(DetonationPressed);
        PelvarObserver.OnGameComplete.Add(GameComplete);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        BombManager.OnDemolishButtonPressed.Remove(DetonationPressed);
        PelvarObserver.OnGameComplete.Remove(GameComplete);
    }

    /// <summary>Starts building afresh from <paramref name="plan"/> (a saved level's file when it came from one).</summary>
    public void Begin(BuildPlan plan, string? sceneFile = null)
    {
        Editor.Reset(plan);
        SceneFile = sceneFile;
        Solution = null;
        _playedText = null;
    }

    /// <summary>Plays the level as it stands, with the full gameplay; false when it has no structure to bring down.</summary>
    public bool Play()
    {
        var loader = PelvarLevelLoader.Instance;
        if (loader == null || Editor.Plan.Structures.Count == 0) return false;
        var text = LevelSceneWriter.Write(Editor.Plan);
        if (text != _playedText) Solution = null;
        _playedText = text;
        _playIndex = Engine.Scenes.PutSceneText(PlaySceneName, text);
        _recording.Clear();
        loader.PlayScene(_playIndex);
        return true;
    }

    /// <summary>
    /// Keeps the level in the player's "Levels" folder (over the file it came from, or as a new one) and returns the
    /// file; with the recorded solution when it was earned on the plan as it stands.
    /// </summary>
    public string Save()
    {
        var saved = Saved ?? throw new IOException("the game keeps no data folder, so a level cannot be saved");
        var solutions = SolutionFitsPlan ? new[] { Solution! } : [];
        SceneFile = saved.Save(Editor.Plan, solutions, SceneFile);
        return SceneFile;
    }

    private void DetonationPressed()
    {
        if (IsPlayingBuiltLevel && BombManager.Instance is { } bombs) _recording.Detonation(bombs.ActiveBombs, Engine.Time.Time);
    }

    private void GameComplete()
    {
        if (!IsPlayingBuiltLevel || DemolitionManager.Instance is not { StarsEarned: > 0 } demolition) return;
        Solution = new LevelSolution("played in build mode", demolition.StarsEarned, _recording.Steps.ToList());
    }
}

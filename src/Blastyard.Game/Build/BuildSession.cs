using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Tools.LevelCheck;
using Blastyard.Game.UI.Framework;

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

    /// <summary>The scene build mode edits in: a lot with a grid, the camera rig and the stage that shows the plan.</summary>
    public const string BuildScenePath = "Scenes/Build.scene.json";

    private static BuildSession? _instance;
    private BuildEditor? _editor;
    private readonly PlayRecording _recording = new();
    private string? _playedText;
    private int _playIndex = -1;
    private int _buildIndex = -1;
    private int _ownIndex = -1;
    private bool _startWhenLoaded;
    private int _buildOnStart = -2;
    private SceneObject? _backToBuild;

    public static BuildSession? Instance => _instance;

    /// <summary>The level being built.</summary>
    public BuildEditor Editor => _editor ??= new BuildEditor(Engine);

    /// <summary>The saved file the level being built came from or was saved to; null until it is saved.</summary>
    public string? SceneFile { get; private set; }

    /// <summary>The reference solution of the plan as it was last played, when that play earned stars.</summary>
    public LevelSolution? Solution { get; private set; }

    /// <summary>Whether the solution was recorded on the plan as it stands (an edit since makes it another level).</summary>
    public bool SolutionFitsPlan => Solution != null && _playedText == Shape(Editor.Plan);

    // What a solution depends on: the level without its hint, so a hint picked after the starred play keeps it.
    private static string Shape(BuildPlan plan)
    {
        var bare = plan.Clone();
        bare.Hint = null;
        return LevelSceneWriter.Write(bare);
    }

    /// <summary>Whether the level in play is the one being built.</summary>
    public bool IsPlayingBuiltLevel => _playIndex >= 0 && PelvarLevelLoader.Instance?.SceneOverride == _playIndex;

    /// <summary>The build camera's view when build mode was last left, so it comes back as it was.</summary>
    public BuildView? LastView { get; set; }

    /// <summary>Whether build mode is on screen (its scene is the one loaded).</summary>
    public bool IsBuilding => _buildIndex >= 0 && Engine.Scenes.ActiveSceneIndex == _buildIndex;

    /// <summary>Whether the level in play is one of the player's own, saved earlier (played from "My levels").</summary>
    public bool IsPlayingSavedLevel => _ownIndex >= 0 && PelvarLevelLoader.Instance?.SceneOverride == _ownIndex;

    /// <summary>The name of the player's own level in play ("Your building" until it is saved), or null on a shipped one.</summary>
    public string? OwnLevelName =>
        IsPlayingBuiltLevel ? SceneFile != null ? SavedLevels.NameOf(SceneFile) : "Your building"
        : IsPlayingSavedLevel ? SavedLevels.NameOf(Engine.Scenes.ScenePath(_ownIndex))
        : null;

    /// <summary>The file of the player's own level in play once it is saved (played from "My levels", or from build mode after a save); null otherwise.</summary>
    public string? OwnLevelFile =>
        IsPlayingSavedLevel ? Engine.Scenes.ScenePath(_ownIndex)
        : IsPlayingBuiltLevel ? SceneFile
        : null;

    /// <summary>The player's saved levels, or null when the game keeps no data folder.</summary>
    public SavedLevels? Saved => _saved ??= Engine.Options.DataDirectory is { } dir ? new SavedLevels(dir) : null;

    private SavedLevels? _saved;

    protected override void Awake()
    {
        if (!ServiceSingleton.Register(ref _instance, this)) return;
        BombManager.OnDemolishButtonPressed.Add(DetonationPressed);
        PelvarObserver.OnGameComplete.Add(GameComplete);
        Engine.Scenes.SceneLoaded += SceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        BombManager.OnDemolishButtonPressed.Remove(DetonationPressed);
        PelvarObserver.OnGameComplete.Remove(GameComplete);
        Engine.Scenes.SceneLoaded -= SceneLoaded;
    }

    /// <summary>"BACK TO BUILD" over the screens while the level being built is played, its result shown or not.</summary>
    protected override void Update()
    {
        if (Engine.Input.DroppedFiles.Count > 0) TakeDroppedFiles();
        var show = IsPlayingBuiltLevel && !IsBuilding;
        if (show && _backToBuild == null && UIManager.I is { } ui) _backToBuild = MakeBackToBuild(ui.SceneObject.Transform);
        if (_backToBuild != null && _backToBuild.ActiveSelf != show) _backToBuild.SetActive(show);
    }

    // A code or level file dropped on the window joins the saved levels; "My levels" shows what came of it, at once
    // unless a level is being played or built.
    private void TakeDroppedFiles()
    {
        if (Saved is not { } saved) return;
        foreach (var file in Engine.Input.DroppedFiles) MyLevelsScreen.Notice = Sharing.LevelSharing.ImportFile(Engine, saved, file);
        if (UIManager.I is not { } ui) return;
        if (ui.GetScreen(ScreenIds.MyLevels) is MyLevelsScreen shown) shown.Refresh();
        else if (!GameManager.GameHasStarted && !IsBuilding)
        {
            ui.AllScreensPop();
            ui.QueuePush(ScreenIds.MyLevels);
        }
    }

    private SceneObject MakeBackToBuild(Transform uiRoot)
    {
        var holder = new SceneObject("BackToBuild");
        holder.Transform.SetParent(uiRoot, worldPositionStays: false);
        holder.AddComponent<Engine.UI.RectLayout>().Stretch();
        var canvas = holder.AddComponent<Engine.UI.Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 50;
        Widgets.Button(holder.Transform, "BackToBuild", "BACK TO BUILD", new System.Numerics.Vector2(330, 185), new System.Numerics.Vector2(420, 100), EnterBuild, Widgets.Chosen, 40);
        return holder;
    }

    /// <summary>Starts building afresh from <paramref name="plan"/> (a saved level's file when it came from one).</summary>
    public void Begin(BuildPlan plan, string? sceneFile = null)
    {
        Editor.Reset(plan);
        SceneFile = sceneFile;
        LastView = null;
        Solution = null;
        _playedText = null;
    }

    /// <summary>Plays the level as it stands, with the full gameplay; false when it has no structure to bring down.</summary>
    public bool Play()
    {
        var loader = PelvarLevelLoader.Instance;
        if (loader == null || Editor.Plan.Structures.Count == 0) return false;
        var text = LevelSceneWriter.Write(Editor.Plan);
        var shape = Shape(Editor.Plan);
        if (shape != _playedText) Solution = null;
        _playedText = shape;
        _playIndex = Engine.Scenes.PutSceneText(PlaySceneName, text);
        _recording.Clear();
        _startWhenLoaded = true;
        loader.PlayScene(_playIndex);
        return true;
    }

    /// <summary>Shows build mode with the level as it stands (after a play: as it was before the detonation).</summary>
    public void EnterBuild()
    {
        PelvarLevelLoader.Instance?.PlayLevels();
        if (_buildIndex < 0) _buildIndex = Engine.Scenes.AddScene(BuildScenePath);
        Engine.Scenes.LoadSceneAsync(_buildIndex);
    }

    /// <summary>Build mode on a level to start from: a shipped level's buildings, a saved level, or an empty lot.</summary>
    public void EnterBuild(BuildPlan plan, string? sceneFile = null)
    {
        Begin(plan, sceneFile);
        EnterBuild();
    }

    /// <summary>Plays one of the player's saved levels from its main menu, as a shipped level is played.</summary>
    public void PlaySaved(SavedLevel level) => PlayOwnScene(level.SceneIndex);

    /// <summary>Plays a level scene outside the cycle (a saved level, the building of the day) as a saved level plays.</summary>
    public void PlayOwnScene(int sceneIndex)
    {
        _ownIndex = sceneIndex;
        PelvarLevelLoader.Instance?.PlayScene(sceneIndex);
        if (!PelvarObserver.OnGameReady.IsEmpty) PelvarObserver.OnGameReady.Raise();
    }

    /// <summary>
    /// What "next level" means on a level of the player's own: back to building it, or from a saved one back to the
    /// levels by their number. False when the level in play is a shipped one.
    /// </summary>
    public bool LeaveOwnLevel()
    {
        if (IsPlayingBuiltLevel)
        {
            EnterBuild();
            return true;
        }
        if (!IsPlayingSavedLevel) return false;
        PelvarLevelLoader.Instance?.PlayLevels();
        _ownIndex = -1;
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
        return true;
    }

    /// <summary>
    /// Opens build mode once the game has come up, on the buildings of level scene <paramref name="fromScene"/>, or on
    /// an empty lot for −1 (the command line's "--build").
    /// </summary>
    public void BuildOnStart(int fromScene) => _buildOnStart = fromScene;

    /// <summary>A plan of a level scene's buildings, stock, barrels, light and framing; an empty lot when it cannot be read.</summary>
    public BuildPlan PlanOf(int sceneIndex)
    {
        try
        {
            return LevelSceneReader.Read(Engine, sceneIndex);
        }
        catch (Engine.Content.ContentException e)
        {
            Engine.Log.Error($"Build mode starts on an empty lot: {e.Message}");
            return new BuildPlan();
        }
    }

    /// <summary>Leaves build mode for the main menu of the level the player has reached.</summary>
    public void ExitToMenu()
    {
        PelvarLevelLoader.Instance?.PlayLevels();
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
    }

    private void SceneLoaded(int index)
    {
        if (_buildOnStart > -2 && index != _buildIndex)
        {
            // The start-up scene has brought the stored level in; build mode replaces it.
            var from = _buildOnStart;
            _buildOnStart = -2;
            EnterBuild(from >= 0 ? PlanOf(from) : new BuildPlan());
            return;
        }
        if (index == _buildIndex)
        {
            if (UIManager.I is { } ui)
            {
                ui.AllScreensPop();
                ui.QueuePush(ScreenIds.Build);
            }
        }
        else if (index == _playIndex && _startWhenLoaded)
        {
            // A level played from build mode starts at once: the player has just seen it.
            _startWhenLoaded = false;
            if (!PelvarObserver.OnGameStart.IsEmpty) PelvarObserver.OnGameStart.Raise();
        }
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

using System.Globalization;
using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>The player's progress through the levels: the real level number and the one shown, both persisted.</summary>
public sealed class PelvarLevel : Component
{
    private static PelvarLevel? _instance;

    /// <summary>Real level number recorded at the last level load; 0 before that.</summary>
    public int CurrentLevel;

    public static NotificationList<int, string> LevelNumberChanged = new();
    public static NotificationList<int, string> FakeLevelNumberChanged = new();

    public static PelvarLevel? Instance => _instance;

    private static int _replayBuilding;
    private static int _replayLevel;
    private static int _replayShown;

    /// <summary>
    /// The building being played again (its scene), or 0 while the stored level is played: one chosen on the level
    /// map, or the level just completed, whose progress is already recorded. Kept for this run only: a restart goes
    /// back to where the progress stands.
    /// </summary>
    public static int ReplayBuilding => _replayBuilding;

    /// <summary>A building is being played again (from the level map, or after its completion); neither level number moves meanwhile.</summary>
    public static bool IsReplay => _replayBuilding > 0;

    /// <summary>The level being played: the replayed one's, or the stored real level number.</summary>
    public static int PlayedLevel => IsReplay ? _replayLevel : LevelNumber;

    /// <summary>The level number the player sees for the level being played ("Level N" on its screens).</summary>
    public static int ShownLevel => IsReplay ? _replayShown : LevelNumberFake;

    private static LevelResult? _lastResult;

    /// <summary>The stars of the last completed level and the building's best before it; null before any completion.</summary>
    public static LevelResult? LastResult => _lastResult;

    private static Engine.Persistence.PreferenceStore Prefs => GameEngine.Current.Prefs;

    // Levels count from 1: a stored 0 or less (an old or hand-edited file) is read as 1 with a warning.
    public static int LevelNumber
    {
        get => StoredNumber.AtLeast("LevelNumber", 1, 1);
        set => Prefs.SetInt("LevelNumber", value);
    }

    public static int LevelNumberFake
    {
        get => StoredNumber.AtLeast("LevelNumberFake", 1, 1);
        set => Prefs.SetInt("LevelNumberFake", value);
    }

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake()
    {
        LevelNumber = LevelNumber;
        // A shown number that is absent or still 1 follows the real one; any other shown number stays.
        if (LevelNumberFake == 1) LevelNumberFake = LevelNumber;
        else LevelNumberFake = LevelNumberFake;

        PelvarObserver.AddAll(LevelLoaded, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);
    }

    protected override void Start() => LevelLoaded();

    protected override void OnDestroy() => PelvarObserver.RemoveAll(LevelLoaded, GameReady, GameStart, GameFail, GameComplete, GameRetry, GameContinue, GameNextLevel);

    private void LevelLoaded()
    {
        if (!PelvarObserver.OnGameReady.IsEmpty) PelvarObserver.OnGameReady.Raise();
        CurrentLevel = LevelNumber;
    }

    private void GameReady() { }
    private void GameStart() { }
    private void GameFail() => Gameplay.Hints.LevelFails.Record(Engine);
    private void GameComplete()
    {
        // The building is the scene being played: past the last level the cycle plays an earlier building again.
        var building = Engine.Scenes.ActiveSceneIndex;
        var stars = Gameplay.Demolition.DemolitionManager.Instance.Alive() ? Gameplay.Demolition.DemolitionManager.Instance!.StarsEarned : 0;
        // A level of the player's own is no building of the ladder: its scene number changes from run to run.
        var ownLevel = PelvarLevelLoader.Instance?.SceneOverride >= 0;
        _lastResult = new LevelResult(building, stars, ownLevel ? 0 : BestStars.Record(building, stars));
        if (!ownLevel && !IsReplay) RecordProgress(building);
    }

    /// <summary>
    /// A completed level counts at once, so quitting on its result screen loses nothing: both numbers move on in one
    /// save, and the rest of this run treats the level as one played again (a retry plays it, NEXT LEVEL goes on to
    /// the level the progress now stands at and moves nothing more).
    /// </summary>
    private static void RecordProgress(int building)
    {
        int level = LevelNumber, fake = LevelNumberFake;
        Prefs.SetInts(("LevelNumberFake", Next(fake)), ("LevelNumber", Next(level)));
        _replayBuilding = building >= 1 ? building : Math.Max(1, SceneOfProgressFor(level));
        _replayLevel = level;
        _replayShown = fake;
        RefreshLevelNumber();
    }
    private void GameContinue() { }

    private void GameRetry()
    {
        StartLoad();
        LevelLoaded();
    }

    private void GameNextLevel()
    {
        // A building played again (from the level map, or one whose completion already counted) leads back to where
        // the progress stands, not past it.
        if (IsReplay)
        {
            ClearReplay();
            RefreshLevelNumber();
            StartLoad();
            return;
        }
        // Both numbers go in one save: a kill between two writes would leave the shown level one ahead for good.
        int level = LevelNumber, fake = LevelNumberFake;
        int nextLevel = Next(level), nextFake = Next(fake);
        Prefs.SetInts(("LevelNumberFake", nextFake), ("LevelNumber", nextLevel));
        // Announced as the two single steps would: the shown number first, then the real one.
        Announce(level, nextFake);
        Announce(nextLevel, nextFake);
        StartLoad();
    }

    /// <summary>
    /// Builds scene <paramref name="scene"/> again from its files, now, and starts it afresh as a level that has just
    /// arrived, as after a retry (a level saved while it is edited live). A file that no longer loads throws its
    /// <see cref="Engine.Content.ContentException"/> and leaves the level being played as it was.
    /// </summary>
    public static void ReloadNow(GameEngine engine, int scene)
    {
        engine.Scenes.LoadNow(scene);
        if (_instance.Alive()) _instance!.LevelLoaded();
        else if (!PelvarObserver.OnGameReady.IsEmpty) PelvarObserver.OnGameReady.Raise();
    }

    // The largest level stays the largest rather than wrapping to a negative one.
    private static int Next(int n) => n == int.MaxValue ? n : n + 1;

    private static void StartLoad()
    {
        var loader = PelvarLevelLoader.Instance!;
        loader.StartTask(loader.LoadAsync());
    }

    public void LevelNumberIncrease()
    {
        LevelNumber = Next(LevelNumber);
        RefreshLevelNumber();
    }

    public void FakeLevelNumberIncrease()
    {
        LevelNumberFake = Next(LevelNumberFake);
        RefreshLevelNumber();
    }

    /// <summary>Plays a building again from the level map: its scene loads and its main menu shows; the progress stays.</summary>
    public void PlayAgain(int building)
    {
        ClearReplay();
        if (building != SceneOfProgress()) (_replayBuilding, _replayLevel, _replayShown) = (building, building, building);
        PelvarLevelLoader.Instance?.PlayLevels();
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
    }

    /// <summary>Leaves a building played from the level map for the level the progress stands at.</summary>
    public void EndReplay()
    {
        if (!IsReplay) return;
        ClearReplay();
        PelvarLevelLoader.Instance?.PlayLevels();
        if (!PelvarObserver.OnGameRetry.IsEmpty) PelvarObserver.OnGameRetry.Raise();
    }

    private static int SceneOfProgress() => SceneOfProgressFor(LevelNumber);

    private static int SceneOfProgressFor(int level) => PelvarLevelLoader.Instance is { } loader ? loader.SceneOfLevel(level) : level;

    private static void ClearReplay() => (_replayBuilding, _replayLevel, _replayShown) = (0, 0, 0);

    public void SetLevelNumber(int _levelNumber)
    {
        ClearReplay();
        LevelNumber = _levelNumber;
        RefreshLevelNumber();
    }

    public void SetFakeLevelNumber(int _fakeLevelNumber)
    {
        LevelNumberFake = _fakeLevelNumber;
        RefreshLevelNumber();
    }

    /// <summary>Announces both stored numbers with their "Level N" texts.</summary>
    public static void RefreshLevelNumber()
    {
        if (!LevelNumberChanged.IsEmpty)
        {
            var n = LevelNumber;
            LevelNumberChanged.Raise(n, "Level " + n.ToString(CultureInfo.InvariantCulture));
        }
        if (!FakeLevelNumberChanged.IsEmpty)
        {
            var n = LevelNumberFake;
            FakeLevelNumberChanged.Raise(n, "Level " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void Announce(int level, int fake)
    {
        if (!LevelNumberChanged.IsEmpty) LevelNumberChanged.Raise(level, "Level " + level.ToString(CultureInfo.InvariantCulture));
        if (!FakeLevelNumberChanged.IsEmpty) FakeLevelNumberChanged.Raise(fake, "Level " + fake.ToString(CultureInfo.InvariantCulture));
    }
}

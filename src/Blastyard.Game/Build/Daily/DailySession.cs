using Blastyard.Engine.Core;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.Build.Daily;

/// <summary>
/// The building of the day in the running game: today's date as the host gives it, its proof asked for in the
/// background when the data folder has none (the game's own proving process does the work: a proof plays many fresh
/// programs), the building played from its own main menu once proven, and its best stars kept per date.
/// </summary>
public sealed class DailySession : Component
{
    private static DailySession? _instance;

    public static DailySession? Instance => _instance;

    /// <summary>Today, as the host's calendar has it; set before the game starts (tests set any date).</summary>
    public static DateOnly? Today;

    /// <summary>
    /// Starts proving a date's building in the background, writing it to the data folder's "Daily" (the desktop
    /// starts the game's proving process); null where nothing can (then DAILY waits for a proof another run made).
    /// </summary>
    public static Action<DateOnly, string>? StartProving;

    /// <summary>A proven date whose building the game starts on once the start-up scene has brought a level in ("--daily").</summary>
    public static DateOnly? PlayOnStart;

    private DailyStore? _store;
    private DateOnly? _asked;
    private float _lookedAt = float.NegativeInfinity;
    private DailyProof? _today;
    private int _playIndex = -1;
    private DateOnly _playDate;

    /// <summary>The store in the data folder, or null when the game keeps none.</summary>
    public DailyStore? Store => _store ??= Engine.Options.DataDirectory is { } dir ? new DailyStore(dir) : null;

    /// <summary>Today's proof, once there is one.</summary>
    public DailyProof? TodaysProof => _today;

    /// <summary>Whether the level in play is a building of the day.</summary>
    public bool IsPlayingDaily => _playIndex >= 0 && PelvarLevelLoader.Instance?.SceneOverride == _playIndex;

    protected override void Awake()
    {
        if (!ServiceSingleton.Register(ref _instance, this)) return;
        PelvarObserver.OnGameComplete.Add(GameComplete);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        PelvarObserver.OnGameComplete.Remove(GameComplete);
    }

    // Once a second at most: the proving process writes the proof whenever it is done.
    protected override void Update()
    {
        if (PlayOnStart is { } start && Engine.Scenes.ActiveSceneIndex >= 1 && UIManager.I != null)
        {
            PlayOnStart = null;
            if (!Play(start)) Engine.Log.Error($"The building of {DailyStore.Text(start)} has no proof to play.");
        }
        if (_today != null || Today is not { } today || Store is not { } store) return;
        if (Engine.Time.Time - _lookedAt < 1f) return;
        _lookedAt = Engine.Time.Time;
        _today = store.Proof(today);
        if (_today != null || _asked == today) return;
        _asked = today;
        StartProving?.Invoke(today, Engine.Options.DataDirectory!);
    }

    /// <summary>Plays a proven date's building from its own main menu; false when the date has no proof.</summary>
    public bool Play(DateOnly date)
    {
        if (Store is not { } store || store.Proof(date) == null || BuildSession.Instance is not { } build) return false;
        _playIndex = Engine.Scenes.AddSceneFile(store.SceneFile(date));
        _playDate = date;
        build.PlayOwnScene(_playIndex);
        return true;
    }

    private void GameComplete()
    {
        if (!IsPlayingDaily || Store is not { } store || DemolitionManager.Instance is not { } demolition) return;
        try
        {
            store.Record(_playDate, demolition.StarsEarned, Today ?? _playDate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The stars of the building of {DailyStore.Text(_playDate)} could not be kept: {e.Message}");
        }
    }
}

using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.Audio;

namespace Blastyard.Game.GameFlow;

/// <summary>Where the play of the current level stands (started, failed, finished); reports progression; win and lose sounds.</summary>
public sealed class GameManager : Component
{
    private static GameManager? _instance;

    public static bool GameHasStarted;
    public static bool GameHasFailed;
    public static bool GameHasFinished;

    /// <summary>True while the level is being played: started, and neither failed nor finished.</summary>
    public static bool IsLevelInPlay => GameHasStarted && !GameHasFailed && !GameHasFinished;

    public static GameManager? Instance => _instance;

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake()
    {
        GameHasStarted = false;
        GameHasFailed = false;
        GameHasFinished = false;
        PelvarObserver.OnGameComplete.Add(OnGameComplete);
        PelvarObserver.OnGameFail.Add(OnGameFailed);
        PelvarObserver.OnGameStart.Add(OnGameStart);
        Engine.TargetFrameRate = 60;
    }

    protected override void OnDisable()
    {
        PelvarObserver.OnGameComplete.Remove(OnGameComplete);
        PelvarObserver.OnGameFail.Remove(OnGameFailed);
        PelvarObserver.OnGameStart.Remove(OnGameStart);
    }

    // The level being played is the one whose scene the loader loaded: the stored real level number, or the building
    // played again from the level map. The level service's recorded level lags behind after a next level.
    private static string Level => PelvarLevel.PlayedLevel.ToString(CultureInfo.InvariantCulture);

    private void OnGameStart()
    {
        Engine.Analytics.ProgressionEvent(ProgressionStatus.Start, $"Level{Level} Started");
        GameHasStarted = true;
    }

    private void OnGameComplete()
    {
        PelvarAudio.Instance!.PlaySoundEffect(SoundManager.Instance!.WinSound, 1f);
        Engine.Analytics.ProgressionEvent(ProgressionStatus.Complete, $"Level{Level} Completed");
        GameHasFinished = true;
    }

    private void OnGameFailed()
    {
        PelvarAudio.Instance!.PlaySoundEffect(SoundManager.Instance!.LoseSound, 1f);
        Engine.Analytics.ProgressionEvent(ProgressionStatus.Fail, $"Level{Level} Failed");
        GameHasFailed = true;
    }
}

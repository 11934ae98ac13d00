using System.Collections;
using System.Globalization;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game.GameFlow;

/// <summary>Turns the real level number into a scene of the scene list and loads it; past the last scene the levels cycle.</summary>
public sealed class PelvarLevelLoader : Component
{
    private static PelvarLevelLoader? _instance;

    private int _totalSceneCount;

    /// <summary>First scene index of the cycle used past the last scene.</summary>
    public int LoopFromSceneIndex = 1;

    public static PelvarLevelLoader? Instance => _instance;

    /// <summary>A scene played instead of the level number's (a level the player built), or −1; a retry loads it again.</summary>
    public int SceneOverride { get; private set; } = -1;

    /// <summary>Plays a scene outside the level cycle in the background, and keeps to it on a retry.</summary>
    public void PlayScene(int sceneIndex)
    {
        SceneOverride = sceneIndex;
        StartTask(LoadAsync());
    }

    /// <summary>Back to the levels by their number (the next load plays the stored level).</summary>
    public void PlayLevels() => SceneOverride = -1;

    private Engine.Content.SceneLoadOperation? _load;

    /// <summary>A level's scene has been asked for and has not replaced the current scene yet.</summary>
    public bool IsLoadingLevel => _load is { IsDone: false };

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake() => _totalSceneCount = Engine.Scenes.SceneCount;

    protected override void Start() => StartTask(LoadAsync());

    public void LoadNextLevel(bool loadAsync)
    {
        if (loadAsync) StartTask(LoadAsync());
        else Load();
    }

    /// <summary>The scene that plays a level, or −1 when the cycle setting leaves no valid scene.</summary>
    public static int SceneIndexFor(int level, int totalSceneCount, int loopFrom)
    {
        if (level <= totalSceneCount - 1) return level;
        if (loopFrom < 0 || loopFrom >= totalSceneCount) return -1;
        return loopFrom + (level - loopFrom) % (totalSceneCount - loopFrom);
    }

    /// <summary>Level scenes in the scene list: all but the start-up scene.</summary>
    public int LevelSceneCount => Math.Max(0, _totalSceneCount - 1);

    /// <summary>The first scene of the cycle played past the last scene (a setting outside the levels is read as 1).</summary>
    public int CycleStart => LoopFromSceneIndex >= 1 && LoopFromSceneIndex < _totalSceneCount ? LoopFromSceneIndex : 1;

    /// <summary>The scene that plays a level number, never the start-up scene; −1 when the scene list holds no level at all.</summary>
    public int SceneOfLevel(int level)
    {
        if (_totalSceneCount < 2) return -1;
        if (LoopFromSceneIndex < 1 || LoopFromSceneIndex >= _totalSceneCount)
        {
            // A cycle start outside the levels would divide by zero, name no scene, or load the start-up scene as a level.
            Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"LoopFromSceneIndex {LoopFromSceneIndex} is outside 1 to {_totalSceneCount - 1}; cycling from scene 1."));
        }
        return SceneIndexFor(level, _totalSceneCount, CycleStart);
    }

    /// <summary>The scene to load: a level the player built, a building played again from the level map, or the one of the stored level number.</summary>
    private int CurrentSceneIndex()
    {
        if (SceneOverride >= 0) return SceneOverride;
        var replay = PelvarLevel.ReplayBuilding;
        if (replay >= 1 && replay < _totalSceneCount) return replay;
        return SceneOfLevel(PelvarLevel.LevelNumber);
    }

    private void Load()
    {
        var index = CurrentSceneIndex();
        if (index < 0) StopWithoutLevels();
        else Engine.Scenes.LoadScene(index);
    }

    internal IEnumerator LoadAsync()
    {
        var index = CurrentSceneIndex();
        if (index < 0)
        {
            StopWithoutLevels();
            yield break;
        }
        var handle = _load = Engine.Scenes.LoadSceneAsync(index);
        while (!handle.IsDone) yield return null;
        // Without its level the game has nothing to play: stop with the reason rather than sit on a dead menu.
        if (handle.Error != null && index == SceneOverride)
        {
            // A level of the player's own that does not load leaves the game where it was, back on its own levels.
            Engine.Log.Error($"The level cannot be played: {handle.Error}");
            SceneOverride = -1;
        }
        else if (handle.Error != null) Engine.Stop($"level {PelvarLevel.LevelNumber} (scene {index}) cannot be loaded: {handle.Error}");
        // A level nobody can see is as dead as one that did not load: it would show an empty sky and take no click.
        else if (Camera.Main == null)
            Engine.Stop($"level {PelvarLevel.LevelNumber} (scene {index}) cannot be played: {Engine.Scenes.ScenePath(index)}: no camera is tagged \"MainCamera\"");
    }

    private void StopWithoutLevels() =>
        Engine.Stop($"the scene list holds {_totalSceneCount} scene(s) and no level: level scenes follow the start-up scene.");
}

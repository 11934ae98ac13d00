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

    /// <summary>The level's scene, never the start-up scene; −1 when the scene list holds no level at all.</summary>
    private int CurrentSceneIndex()
    {
        if (_totalSceneCount < 2) return -1;
        var loopFrom = LoopFromSceneIndex;
        if (loopFrom < 1 || loopFrom >= _totalSceneCount)
        {
            // A cycle start outside the levels would divide by zero, name no scene, or load the start-up scene as a level.
            Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"LoopFromSceneIndex {LoopFromSceneIndex} is outside 1 to {_totalSceneCount - 1}; cycling from scene 1."));
            loopFrom = 1;
        }
        return SceneIndexFor(PelvarLevel.LevelNumber, _totalSceneCount, loopFrom);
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
        if (handle.Error != null) Engine.Stop($"level {PelvarLevel.LevelNumber} (scene {index}) cannot be loaded: {handle.Error}");
        // A level nobody can see is as dead as one that did not load: it would show an empty sky and take no click.
        else if (Camera.Main == null)
            Engine.Stop($"level {PelvarLevel.LevelNumber} (scene {index}) cannot be played: {Engine.Scenes.ScenePath(index)}: no camera is tagged \"MainCamera\"");
    }

    private void StopWithoutLevels() =>
        Engine.Stop($"the scene list holds {_totalSceneCount} scene(s) and no level: level scenes follow the start-up scene.");
}

using System.Collections;
using System.Globalization;
using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>Turns the real level number into a scene of the scene list and loads it; past the last scene the levels cycle.</summary>
public sealed class PelvarLevelLoader : Component
{
    private static PelvarLevelLoader? _instance;

    private int _totalSceneCount;

    /// <summary>First scene index of the cycle used past the last scene.</summary>
    public int LoopFromSceneIndex = 1;

    public static PelvarLevelLoader? Instance => _instance;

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

    private int CurrentSceneIndex()
    {
        var level = PelvarLevel.LevelNumber;
        var index = SceneIndexFor(level, _totalSceneCount, LoopFromSceneIndex);
        if (index >= 0) return index;
        if (level < 0)
        {
            // Levels count from 1: a number below names no scene, whatever the cycle setting.
            Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"LevelNumber {level} names no level; playing level 1."));
            return Math.Min(1, _totalSceneCount - 1);
        }
        // A cycle start outside the scene list would divide by zero or name no scene; cycle over all levels instead.
        Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"LoopFromSceneIndex {LoopFromSceneIndex} is outside 0 to {_totalSceneCount - 1}; cycling from scene 1."));
        return SceneIndexFor(level, _totalSceneCount, Math.Min(1, _totalSceneCount - 1));
    }

    private void Load() => Engine.Scenes.LoadScene(CurrentSceneIndex());

    internal IEnumerator LoadAsync()
    {
        var handle = Engine.Scenes.LoadSceneAsync(CurrentSceneIndex());
        while (!handle.IsDone) yield return null;
    }
}

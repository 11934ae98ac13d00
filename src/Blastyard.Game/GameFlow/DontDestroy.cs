using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>Keeps the first object that carries it across scene loads; every later one removes itself.</summary>
public sealed class DontDestroy : Component
{
    private static bool created;

    protected override void Awake()
    {
        if (created)
        {
            Destroy(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        created = true;
    }
}

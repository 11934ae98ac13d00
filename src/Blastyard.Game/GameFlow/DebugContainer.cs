using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>Removes debug-only objects from builds that are not debug builds.</summary>
public sealed class DebugContainer : Component
{
    protected override void Awake()
    {
        if (!PelvarConfig.Instance!.IsDebug) Destroy(SceneObject);
    }
}

using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>
/// The check every game service runs on creation: a live registered instance that is not this one makes this
/// copy remove its own object (at the end of the frame); otherwise this one registers. The caller runs its set-up
/// afterwards in both cases.
/// </summary>
public static class ServiceSingleton
{
    /// <returns>True when <paramref name="self"/> is now the registered instance.</returns>
    public static bool Register<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Alive() && !ReferenceEquals(instance, self))
        {
            Component.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        return true;
    }
}

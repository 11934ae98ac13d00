/*
 * Sets two optional screens to opposite states from IsPrototype; PelvarConfig must have registered
 * its instance before Start runs, or reading it throws.
 */
using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>Shows the loading screen that matches the build kind.</summary>
public sealed class SplashScreen : Component
{
    public SceneObject? PrototypeLoadingScreen;
    public SceneObject? ReleaseLoadingScreen;

    protected override void Start()
    {
        var prototype = PelvarConfig.Instance!.IsPrototype;
        PrototypeLoadingScreen?.SetActive(prototype);
        ReleaseLoadingScreen?.SetActive(!prototype);
    }
}

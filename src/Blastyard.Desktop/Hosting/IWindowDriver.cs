using Blastyard.Engine.Core;

namespace Blastyard.Desktop.Hosting;

/// <summary>
/// Someone other than the player at the controls of the window (the window benchmark plays a level through it): it
/// owns the pointer and keys, hears every buffer swap, and says when the run is over.
/// </summary>
internal interface IWindowDriver
{
    /// <summary>The engine is made; the start-up scene is not built yet.</summary>
    void EngineMade(GameEngine engine);

    /// <summary>Before the frame's update: what it does to the engine's input is the frame's input.</summary>
    void BeforeFrame(GameEngine engine, int frame);

    /// <summary>Right after the frame went on screen, with where its time went.</summary>
    void AfterSwap(GameEngine engine, int frame, FrameParts parts);

    /// <summary>The window closes before the next frame.</summary>
    bool Finished { get; }
}

using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Game;

/// <summary>Registers the assets the game makes by code at start-up (sounds, sprites) with the engine.</summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        GameSounds.Register(engine.Assets);
        UiAssets.Register(engine);
    }
}

using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio.Synthesis;
using Blastyard.Game.Gameplay;

namespace Blastyard.Game;

/// <summary>Registers the assets the game makes by code at start-up (sounds, sprites) and its physics layers with the engine.</summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        GameSounds.Register(engine.Assets);
        UiAssets.Register(engine);
        GameLayers.Register(engine);
    }
}

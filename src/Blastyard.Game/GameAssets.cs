using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio.Synthesis;
using Blastyard.Game.Gameplay;

namespace Blastyard.Game;

/// <summary>Registers the game's assets with the engine at start-up: sounds and sprites made by code, the named materials, and its physics layers.</summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        GameSounds.Register(engine.Assets, engine.Log);
        UiAssets.Register(engine);
        GameMaterials.Register(engine.Assets);
        GameLayers.Register(engine);
    }
}

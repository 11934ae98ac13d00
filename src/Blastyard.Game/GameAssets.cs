using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio.Synthesis;
using Blastyard.Game.Gameplay;
using Blastyard.Game.UI.Icons;

namespace Blastyard.Game;

/// <summary>Registers the game's assets with the engine at start-up: sounds, the UI's sprites and the game's icons made by code, the named materials, and its physics layers.</summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        GameSounds.Register(engine.Assets, engine.Log);
        UiAssets.Register(engine);
        GameIcons.Register(engine);
        GameMaterials.Register(engine.Assets);
        GameLayers.Register(engine);
    }
}

using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Game;

/// <summary>Registers the game's assets with the engine at start-up: sounds and sprites made by code, and the named materials.</summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        GameSounds.Register(engine.Assets);
        UiAssets.Register(engine);
        GameMaterials.Register(engine.Assets);
    }
}

using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Game;

/// <summary>Registers the game's assets with the engine at start-up: sounds and sprites made by code, materials from the content folder.</summary>
public static class GameAssets
{
    /// <summary>The game's named materials, under the content folder.</summary>
    public const string MaterialsFile = "Materials.json";

    public static void Register(GameEngine engine)
    {
        GameSounds.Register(engine.Assets);
        UiAssets.Register(engine);
        MaterialLibrary.Load(engine, MaterialsFile);
    }
}

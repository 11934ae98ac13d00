using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game;

/// <summary>Registers the assets the game makes by code at start-up (sounds, sprites) with the engine.</summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        UiAssets.Register(engine);
    }
}

using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Game.Gameplay;

/// <summary>
/// The game's physics layers and tag: placed bombs on "Bombs", the building's pieces on "Destructable", surfaces
/// inside that take bombs on "Interior". Bombs answer clicks but touch nothing, so a waiting bomb never props up a
/// falling piece.
/// </summary>
public static class GameLayers
{
    public const string Bombs = "Bombs";
    public const string Destructable = "Destructable";
    public const string Interior = "Interior";

    /// <summary>The tag of building pieces (cluster sub-bombs go off on touching one).</summary>
    public const string DestructableTag = "Destructable";

    /// <summary>Where the layers go when the scene list does not place them.</summary>
    private static readonly (int Index, string Name)[] Defaults = [(8, Bombs), (9, Destructable), (10, Interior)];

    public static void Register(GameEngine engine)
    {
        var layers = engine.Layers;
        foreach (var (index, name) in Defaults)
            if (layers.NameToLayer(name) < 0 && layers.LayerToName(index) == "") layers.Define(index, name);
        foreach (var (index, name) in Defaults)
            if (layers.NameToLayer(name) < 0)
                throw new ContentException(SceneManager.SceneListFile, null, null, "layers", $"the game needs a layer \"{name}\"; layer {index} is \"{layers.LayerToName(index)}\" and no other layer has that name");
        var bombs = layers.NameToLayer(Bombs);
        for (var other = 0; other < 32; other++) engine.Physics.IgnoreLayerCollision(bombs, other);
    }
}

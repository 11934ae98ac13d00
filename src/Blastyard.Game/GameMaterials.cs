/*
 * Fills the asset registry with one material per palette entry, each built from the entry's name
 * and its parsed hex colour.
 */
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Game;

/// <summary>The game's named materials, which scenes and merged mesh files name: the scenery's palette and the detonator's stand.</summary>
public static class GameMaterials
{
    /// <summary>
    /// The name serves as both registry key and material name, so renaming an entry breaks whatever
    /// still asks for the old one.
    /// </summary>
    private static readonly (string Name, string Color)[] Palette =
    [
        ("Bark", "#6B4A2E"),
        ("Leaves", "#4F8A3A"),
        ("DarkLeaves", "#3C6E33"),
        ("FenceWood", "#B8925F"),
        ("LampPost", "#3A3D42"),
        ("LampGlass", "#F3E3A6"),
        ("DistantBlock", "#A7B0BC"),
        ("DistantRoof", "#7D8794"),
        ("Stone", "#9A968E"),
        ("DetonatorYellow", "#F2B632"),
        ("DetonatorBlack", "#24262C"),
        ("DetonatorGold", "#D9A02A"),
        ("DetonatorPlate", "#F4EEE2"),
        ("DetonatorRed", "#D23A2A"),
        ("DetonatorSteel", "#B8BCC4"),
        ("WireRed", "#C8382B"),
        ("WireBlue", "#2B5AC8"),
    ];

    public static void Register(AssetRegistry assets)
    {
        // A colour that does not parse throws before its own entry is registered; entries above it
        // are already in the registry, those below never get there.
        foreach (var (name, hex) in Palette)
            assets.Register(name, new Material(name, Color.TryParseHex(hex, out var c) ? c : throw new InvalidOperationException($"Material {name}: bad colour {hex}.")));
    }
}

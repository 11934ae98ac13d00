using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Content;

/// <summary>
/// Reads a game's materials from a content file, <c>{ "materials": { "Bark": "#6B4A2E", … } }</c>, and registers
/// each as a named asset, so scenes and mesh files can name them.
/// </summary>
public static class MaterialLibrary
{
    /// <summary>Loads the file at a path under the content folder; a missing file registers nothing.</summary>
    public static IReadOnlyList<Material> Load(GameEngine engine, string path)
    {
        var root = engine.Resources.Root;
        if (root == null) return [];
        var file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(file)) return [];
        using var doc = ContentFile.Parse(file, path);
        return Register(engine, doc.RootElement, path);
    }

    /// <summary>Registers the materials of an already parsed file (tests, tools).</summary>
    public static IReadOnlyList<Material> Register(GameEngine engine, JsonElement doc, string file)
    {
        if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("materials", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, null, null, "expected an object with a \"materials\" object of name → colour");
        var made = new List<Material>();
        foreach (var m in list.EnumerateObject())
        {
            if (m.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(m.Value.GetString()!, out var color))
                throw new ContentException(file, null, null, $"materials.{m.Name}", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            var material = new Material(m.Name, color);
            engine.Assets.Register(m.Name, material);
            made.Add(material);
        }
        return made;
    }
}

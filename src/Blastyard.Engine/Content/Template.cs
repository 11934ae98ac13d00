using System.Text.Json;

namespace Blastyard.Engine.Content;

/// <summary>A loaded template file: one object tree that can be instantiated many times.</summary>
public sealed class Template
{
    internal Template(string path, string file, JsonElement root)
    {
        Path = path;
        File = file;
        Root = root;
    }

    /// <summary>The resource path it was loaded by.</summary>
    public string Path { get; }

    /// <summary>The file it came from, for error messages.</summary>
    public string File { get; }

    internal JsonElement Root { get; }

    /// <summary>The name of the template's root object.</summary>
    public string RootName => Root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileName(Path);

    /// <summary>The component type names on the template's root object, in file order.</summary>
    public IReadOnlyList<string> RootComponentTypes
    {
        get
        {
            var names = new List<string>();
            if (Root.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String)
                        names.Add(t.GetString()!);
            return names;
        }
    }

    /// <summary>
    /// A whole-number field of a root component as the file sets it, without making a copy (a loader checking a
    /// template it refers to); null when the file leaves it at the component's default.
    /// </summary>
    public int? RootComponentInt(string componentType, string field)
    {
        if (!Root.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array) return null;
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString() != componentType) continue;
            if (c.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            return null;
        }
        return null;
    }

    public override string ToString() => Path;
}

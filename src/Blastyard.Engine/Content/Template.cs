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

    public override string ToString() => Path;
}

using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

/// <summary>
/// Loads templates by resource path (relative to the content folder, "/"-separated, without the
/// ".template.json" ending) and instantiates them. Loaded templates are kept.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>File ending of template files.</summary>
    public const string TemplateExtension = ".template.json";

    /// <summary>How deep templates may include templates; real content needs three or four.</summary>
    public const int MaxTemplateNesting = 16;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rendering.Mesh> _meshes = new(StringComparer.Ordinal);

    internal ResourceStore(GameEngine engine, string? root)
    {
        _engine = engine;
        Root = root;
    }

    /// <summary>The content folder; null when the engine has none (templates can still be added in code).</summary>
    public string? Root { get; }

    /// <summary>Joins a directory and a name into a resource path ("" gives the bare name).</summary>
    public static string Combine(string? directory, string name) =>
        string.IsNullOrEmpty(directory) ? name : directory.TrimEnd('/') + "/" + name;

    /// <summary>Adds a template from JSON text under a path (tools and tests).</summary>
    public Template AddTemplate(string path, string json)
    {
        using var doc = ContentFile.ParseText(json, path);
        var t = new Template(path, path, RootOf(doc.RootElement.Clone(), path));
        _templates[path] = t;
        return t;
    }

    /// <summary>Drops a template loaded from its file, so the next load reads the file again (live editing).</summary>
    public void Forget(string path)
    {
        // Templates added in code have no file to read again; theirs is named by the path itself.
        if (_templates.TryGetValue(path, out var t) && t.File != t.Path) _templates.Remove(path);
    }

    /// <summary>The resource path of a template file under the content folder, or null for any other file.</summary>
    public string? PathOfFile(string file)
    {
        if (Root == null || !file.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase)) return null;
        var rel = Path.GetRelativePath(Path.GetFullPath(Root), Path.GetFullPath(file));
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)) return null;
        return rel[..^TemplateExtension.Length].Replace('\\', '/');
    }

    /// <summary>The file a template path would be read from, or null when it would lie outside the content folder.</summary>
    public string? FileOf(string path) => FileFor(path);

    public bool Exists(string path) => _templates.ContainsKey(path) || (FileFor(path) is { } f && File.Exists(f));

    /// <summary>Loads a template; a missing or broken file gives a <see cref="ContentException"/> naming it.</summary>
    public Template LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var cached)) return cached;
        if (Root != null && ContentPath.Resolve(Root, path + TemplateExtension, out var refused) == null)
            throw new ContentException(path + TemplateExtension, null, null, null, $"the template path \"{path}\" {refused}");
        var file = FileFor(path);
        if (file == null || !File.Exists(file))
            throw new ContentException(path + TemplateExtension, null, null, null, $"no template at resource path \"{path}\"");
        var display = Path.GetRelativePath(Root!, file).Replace('\\', '/');
        using var doc = ContentFile.Parse(file, display);
        var t = new Template(path, display, RootOf(doc.RootElement.Clone(), display));
        _templates[path] = t;
        return t;
    }

    public Template? TryLoadTemplate(string path)
    {
        try
        {
            return LoadTemplate(path);
        }
        catch (ContentException e)
        {
            _engine.Log.Error(e.Message);
            return null;
        }
    }

    private static System.Text.Json.JsonElement RootOf(System.Text.Json.JsonElement doc, string file)
    {
        if (doc.ValueKind != System.Text.Json.JsonValueKind.Object || !doc.TryGetProperty("root", out var root))
            throw new ContentException(file, null, null, null, "a template file needs a \"root\" object");
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new ContentException(file, null, null, "root", "expected an object description ({ \"name\": ... })");
        return root;
    }

    private string? FileFor(string path) => Root == null ? null : ContentPath.Resolve(Root, path + TemplateExtension, out _);

    /// <summary>
    /// A mesh file by resource path ("Meshes/Level01Scenery" is Meshes/Level01Scenery.mesh.json under the content
    /// folder), or null when there is no such file. A broken file gives a <see cref="ContentException"/> naming it.
    /// </summary>
    public Rendering.Mesh? FindMesh(string path)
    {
        if (_meshes.TryGetValue(path, out var cached)) return cached;
        if (Root == null || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var file = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + MeshFile.Extension);
        if (!File.Exists(file)) return null;
        var display = Path.GetRelativePath(Root, file).Replace('\\', '/');
        var mesh = MeshFile.Read(file, display);
        // Materials are named assets; one the game does not have is an error of the file, not of whoever draws it.
        var names = mesh.MaterialNames ?? [];
        for (var i = 0; i < names.Count; i++)
            if (names[i] != "" && _engine.Assets.Find<Rendering.Material>(names[i]) == null)
                throw new ContentException(display, null, null, $"materials[{i}]", $"no material named \"{names[i]}\"");
        _meshes[path] = mesh;
        return mesh;
    }

    /// <summary>Makes a live copy of a template under a parent, keeping the template's local layout.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        new SceneBuilder(_engine, template.File, [template.Path]).BuildTemplate(template, parent, keepLocalLayout: true);

    /// <summary>Makes a live copy of a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var builder = new SceneBuilder(_engine, template.File, [template.Path]);
        return builder.BuildTemplate(template, parent, keepLocalLayout: true, position, rotation);
    }
}

/*
 * Turns valid JSON text into one damaged copy per call to Mutate. A first draw picks between three
 * edits of the raw text or key list and MutateTree, which parses the text, picks a random node,
 * and swaps, removes or extends part of the tree before writing it back. All walks the tree to
 * find candidates, while Replace and Remove edit a node through its parent. Every choice comes
 * from one seeded generator, so a mutant depends on all the draws made before it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Blastyard.Game.Tests.Content;

/// <summary>
/// Makes broken copies of a content file, as a careless edit or a hostile hand would: cut short, values of the wrong
/// kind, unknown and framework type names, huge, non-finite and negative numbers, deep nesting, a template that
/// includes itself, paths out of the folder, keys written twice, assets and references that are not there.
/// The same seed gives the same mutants.
/// </summary>
internal sealed class ContentMutator(int seed)
{
    /// <summary>
    /// Lets the parser accept content with comments and trailing commas. Both are gone from mutants
    /// that are written back from the tree.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] Names =
    [
        "Nope", "System.IO.File", "System.Diagnostics.Process", "Blastyard.Engine.Core.GameEngine", "System.Object",
        "Component", "PelvarLevel", "UIManager", "Transform", "",
    ];

    private static readonly string[] Paths =
    [
        "../../../etc/passwd", "/etc/passwd", "..", "UI/../../outside", "C:\\\\Windows\\\\win.ini", "UI/Screens/Nope",
        "Effects/Explosion", "UI/UIRoot", "Scenes/Level01.scene.json", "\u0000", "UI/Screens/",
    ];

    /// <summary>
    /// Kept as text because several do not fit a C# number type: 1e39 is beyond float, 2147483648
    /// is one above the largest int, and 1E400 is beyond double.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "1e39", "-1e39", "1e308", "-1e308", "2147483648", "-2147483649", "9223372036854775808", "-1", "-999999",
        "0", "2.5", "-0.0", "1e-45", "99", "32", "65536", "1E400",
    ];

    /// <summary>
    /// Shared by all the methods, so adding, removing or reordering a draw changes the mutants that
    /// follow for the same seed.
    /// </summary>
    private readonly Random _random = new(seed);

    /// <summary>One broken copy of <paramref name="text"/>; <paramref name="templatePath"/> is the file's own resource path when it is a template.</summary>
    public (string Kind, string Text) Mutate(string text, string? templatePath)
    {
        // Twelve equal chances: 0, 1 and 2 take one each, and the other nine go to MutateTree.
        var kind = _random.Next(12);
        return kind switch
        {
            0 => ("truncated", text[.._random.Next(text.Length)]),
            1 => ("byte", InsertByte(text)),
            2 => ("duplicate key", DuplicateKey(text)),
            _ => MutateTree(text, templatePath),
        };
    }

    private string InsertByte(string text)
    {
        var chars = "{}[],:\"\\0-e.\u0000\u00ffx ";
        var at = _random.Next(text.Length);
        return text[..at] + chars[_random.Next(chars.Length)] + text[at..];
    }

    private string DuplicateKey(string text)
    {
        var node = JsonNode.Parse(text, documentOptions: ReadOptions)!;
        var objects = All(node).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        // With no key to repeat, a stray letter after the document makes it invalid instead.
        if (objects.Count == 0) return text + "x";
        var o = objects[_random.Next(objects.Count)];
        var key = o.ElementAt(_random.Next(o.Count)).Key;
        // A JsonObject holds a key once, so the second copy goes in as text through a marker key.
        const string marker = "__fuzz_duplicate__";
        // A new key goes to the end of the object, so the duplicate follows the first copy:
        // {"a":5} becomes {"a":5,"__fuzz_duplicate__":0} and then {"a":5,"a":null} or
        // {"a":5,"a":1}.
        o[marker] = 0;
        // Must stay in the compact form. Indented output puts a space after the colon, and the
        // text searched for below would no longer match.
        var written = node.ToJsonString();
        return written.Replace($"\"{marker}\":0", $"{JsonSerializer.Serialize(key)}:{(_random.Next(2) == 0 ? "null" : "1")}");
    }

    private (string, string) MutateTree(string text, string? templatePath)
    {
        var root = JsonNode.Parse(text, documentOptions: ReadOptions)!;
        // The root is left out because Replace and Remove need a parent to work through. Null
        // values are not candidates either, as All skips them.
        var nodes = All(root).Where(n => n.Parent != null).ToList();
        if (nodes.Count == 0) return ("empty", "{}");
        var target = nodes[_random.Next(nodes.Count)];
        string kind;
        JsonNode? replacement;
        switch (_random.Next(11))
        {
            case 0:
                kind = "wrong type";
                // Each kind becomes a different one: text a number, a number text, true or false
                // an array, an array an object, and an object true.
                replacement = target switch
                {
                    JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(_random.Next(100)),
                    JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("seven"),
                    JsonValue => new JsonArray(1, 2),
                    JsonArray => new JsonObject { ["x"] = 1 },
                    _ => JsonValue.Create(true),
                };
                break;
            case 1:
                kind = "number";
                // Parsing keeps the number's own text, so a value such as 1E400 is written out
                // unchanged instead of being converted first.
                replacement = JsonNode.Parse(Numbers[_random.Next(Numbers.Length)]);
                break;
            case 2:
                kind = "type name";
                replacement = JsonValue.Create(Names[_random.Next(Names.Length)]);
                break;
            case 3:
                kind = "path";
                replacement = JsonValue.Create(Paths[_random.Next(Paths.Length)]);
                break;
            case 4:
                kind = "null";
                replacement = null;
                break;
            case 5:
                kind = "missing";
                Remove(target);
                return (kind, root.ToJsonString());
            case 6:
                kind = "deep nesting";
                JsonNode deep = JsonValue.Create(1);
                var depth = _random.Next(2) == 0 ? 80 : 20;
                // Each round adds one level (an array) or four (object, array, object, array).
                // Eighty rounds therefore add at least 80 levels, past System.Text.Json's default
                // reading limit of 64; twenty add between 20 and 80.
                for (var i = 0; i < depth; i++) deep = _random.Next(2) == 0 ? new JsonArray(deep) : new JsonObject { ["children"] = new JsonArray(new JsonObject { ["name"] = "n", ["children"] = new JsonArray(deep) }) };
                replacement = deep;
                break;
            case 7:
                kind = "self-inclusion";
                var objects = All(root).OfType<JsonObject>().Where(o => o.ContainsKey("name") || o.ContainsKey("components")).ToList();
                // Without an object that has a name or components there is nowhere to hang a
                // child, so the mutant becomes a negative number on the target drawn earlier.
                if (objects.Count == 0) goto default;
                var host = objects[_random.Next(objects.Count)];
                var children = host["children"] as JsonArray ?? new JsonArray();
                host["children"] = children;
                // For a template the new child names the template's own path, which closes the
                // loop. Other files have no such path and include UI/UIRoot instead.
                children.Add(new JsonObject { ["name"] = "Again", ["template"] = templatePath ?? "UI/UIRoot" });
                return (kind, root.ToJsonString());
            case 8:
                kind = "missing asset or reference";
                replacement = _random.Next(2) == 0 ? JsonValue.Create("NoSuchAsset") : new JsonObject { ["ref"] = "Ghost/Nowhere" };
                break;
            case 9:
                kind = "huge";
                replacement = _random.Next(2) == 0
                    ? JsonValue.Create(new string('x', 200_000))
                    : new JsonArray(Enumerable.Range(0, 20_000).Select(i => (JsonNode?)JsonValue.Create(i)).ToArray());
                break;
            default:
                kind = "negative";
                // The upper bound is exclusive, so this gives -1 to -999.
                replacement = JsonValue.Create(-_random.Next(1, 1000));
                break;
        }
        Replace(target, replacement);
        return (kind, root.ToJsonString());
    }

    /// <summary>
    /// Yields a node before its children, depth first. It is lazy, so callers collect the result
    /// into a list before they edit the tree.
    /// </summary>
    private static IEnumerable<JsonNode> All(JsonNode? node)
    {
        if (node == null) yield break;
        yield return node;
        var children = node switch
        {
            JsonObject o => o.Select(kv => kv.Value),
            JsonArray a => a,
            _ => Enumerable.Empty<JsonNode?>(),
        };
        foreach (var c in children.ToList())
            foreach (var d in All(c))
                yield return d;
    }

    /// <summary>
    /// The place is looked up through the parent, so the target must still be attached; a node
    /// without a parent is left as it is.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? replacement)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }
    }

    private static void Remove(JsonNode target)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o.Remove(target.GetPropertyName());
                break;
            case JsonArray a:
                a.RemoveAt(target.GetElementIndex());
                break;
        }
    }
}

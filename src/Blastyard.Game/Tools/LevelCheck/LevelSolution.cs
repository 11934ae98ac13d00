using System.Numerics;
using System.Text.Json;
using Blastyard.Engine.Content;

namespace Blastyard.Game.Tools.LevelCheck;

/// <summary>
/// A reference solution of a level: the moves and the stars they promise. A level's solutions sit next to its scene
/// as "LevelNN.solutions.json":
/// <code>{ "solutions": [ { "name": "…", "stars": 3, "steps": [ { "bomb": 0, "at": [x, y, z] }, { "detonate": true }, { "wait": 1.5 } ] } ] }</code>
/// Bomb types are 0 standard, 1 cluster, 2 laser; points are in world space.
/// </summary>
public sealed record LevelSolution(string Name, int Stars, IReadOnlyList<SolutionStep> Steps)
{
    /// <summary>The solutions file of a scene ("Scenes/Level01.scene.json" → "Scenes/Level01.solutions.json").</summary>
    public static string FileFor(string scenePath) =>
        (scenePath.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? scenePath[..^".scene.json".Length] : scenePath) + ".solutions.json";

    /// <summary>The text of a solutions file holding <paramref name="solutions"/>, as <see cref="Load"/> reads it.</summary>
    public static string Write(IEnumerable<LevelSolution> solutions, string comment)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteCommentValue($" {comment.Replace("*/", "* /", StringComparison.Ordinal)} ");
            w.WriteStartArray("solutions");
            foreach (var s in solutions)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("stars", s.Stars);
                w.WriteStartArray("steps");
                foreach (var step in s.Steps)
                {
                    w.WriteStartObject();
                    if (step.BombType >= 0)
                    {
                        w.WriteNumber("bomb", step.BombType);
                        // A point on one line, as the shipped solutions write it.
                        w.WritePropertyName("at");
                        var at = new[] { step.Target.X, step.Target.Y, step.Target.Z }.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        w.WriteRawValue("[" + string.Join(", ", at) + "]");
                    }
                    else if (step.Detonate) w.WriteBoolean("detonate", true);
                    else w.WriteNumber("wait", step.Wait);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Farthest a solution's point may lie from the level's centre, in metres: far beyond any building.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>Reads a solutions file; a problem is a <see cref="ContentException"/> naming the file and the place.</summary>
    public static List<LevelSolution> Load(string contentRoot, string file)
    {
        var full = Path.Combine(contentRoot, file);
        if (!File.Exists(full) && !Directory.Exists(full)) throw new ContentException(file, null, null, null, "there is no solutions file");
        using var doc = ContentFile.Parse(full, file);
        return Read(doc, file);
    }

    /// <summary>Reads the text of a solutions file; <paramref name="file"/> names it in a <see cref="ContentException"/>.</summary>
    public static List<LevelSolution> Parse(string text, string file)
    {
        using var doc = ContentFile.ParseText(text, file);
        return Read(doc, file);
    }

    private static List<LevelSolution> Read(JsonDocument doc, string file)
    {
        ContentException Bad(string where, string problem) => new(file, null, null, where, problem);
        if (!doc.RootElement.TryGetProperty("solutions", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Bad("solutions", "expected an array of solutions");
        var result = new List<LevelSolution>();
        var i = 0;
        foreach (var s in list.EnumerateArray())
        {
            var at = $"solutions[{i}]";
            var name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"solution {i + 1}";
            if (!s.TryGetProperty("stars", out var st) || st.ValueKind != JsonValueKind.Number || !st.TryGetInt32(out var stars) || stars is < 1 or > 3)
                throw Bad($"{at}.stars", "expected the stars it earns, 1 to 3");
            if (!s.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
                throw Bad($"{at}.steps", "expected an array of steps");
            var moves = new List<SolutionStep>();
            var k = 0;
            foreach (var step in steps.EnumerateArray())
            {
                var where = $"{at}.steps[{k++}]";
                if (step.TryGetProperty("bomb", out var b))
                {
                    if (b.ValueKind != JsonValueKind.Number || !b.TryGetInt32(out var type) || type is < 0 or > 2) throw Bad($"{where}.bomb", "expected a bomb type, 0 to 2");
                    if (!step.TryGetProperty("at", out var p) || p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3
                        || p.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var x) || !float.IsFinite(x) || MathF.Abs(x) > MaxCoordinate))
                        throw Bad($"{where}.at", $"expected a point [x, y, z] of numbers within ±{MaxCoordinate} m of the lot's middle; one farther is off the lot");
                    var v = p.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    moves.Add(SolutionStep.Bomb(type, new Vector3(v[0], v[1], v[2])));
                }
                else if (step.TryGetProperty("detonate", out var d) && d.ValueKind == JsonValueKind.True) moves.Add(SolutionStep.Press());
                else if (step.TryGetProperty("wait", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetSingle(out var seconds) && seconds is >= 0 and <= 30) moves.Add(SolutionStep.Pause(seconds));
                else throw Bad(where, "expected { \"bomb\": type, \"at\": [x, y, z] }, { \"detonate\": true } or { \"wait\": seconds }");
            }
            if (!moves.Any(m => m.Detonate)) throw Bad($"{at}.steps", "never presses the detonate control");
            result.Add(new LevelSolution(name, stars, moves));
            i++;
        }
        return result;
    }
}

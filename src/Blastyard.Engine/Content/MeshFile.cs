/*
 * Turns a mesh into JSON text and back. Write builds the whole text in memory and then swaps it in
 * for the target file; Read and ParseText get a checked JSON document from ContentFile and hand
 * its root to Parse. Parse takes positions first, because their count is what the other vertex
 * arrays and the indices are measured against, then the sub-meshes, then their material names.
 * Problems in the data surface as a ContentException carrying the display name and, where one
 * applies, the field.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Content;

/// <summary>
/// A mesh as a data file (".mesh.json") that scenes name as a mesh asset by its resource path: flat number arrays
/// "positions", "normals", "uv" and "tangents", the triangle "indices", the "subMeshes" with their ranges, and the
/// "materials" by name, one per sub-mesh.
/// </summary>
public static class MeshFile
{
    /// <summary>File ending of mesh files.</summary>
    public const string Extension = ".mesh.json";

    /// <summary>Writes the mesh with the names of its materials (one per sub-mesh); the file is replaced whole or not at all.</summary>
    public static void Write(string path, Mesh mesh, IReadOnlyList<string> materialNames, string? comment = null)
    {
        // Names pair with sub-meshes by position and Parse refuses unequal counts, so a mismatch
        // stops here, before any file is touched.
        if (materialNames.Count != mesh.SubMeshCount)
            throw new ArgumentException($"{mesh.SubMeshCount} sub-meshes need as many material names, not {materialNames.Count}.", nameof(materialNames));
        var sb = new StringBuilder();
        sb.Append("{\n");
        // A line break inside the comment would end it early and leave the rest as invalid JSON,
        // so breaks become spaces. ContentFile skips comments on reading.
        if (comment != null) sb.Append("  // ").Append(comment.ReplaceLineEndings(" ")).Append('\n');
        sb.Append("  \"mesh\": ").Append(JsonSerializer.Serialize(mesh.Name)).Append(",\n");
        Floats(sb, "positions", mesh.Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        Floats(sb, "normals", mesh.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        Floats(sb, "uv", (mesh.UV ?? []).SelectMany(v => new[] { v.X, v.Y }));
        Floats(sb, "tangents", (mesh.Tangents ?? []).SelectMany(v => new[] { v.X, v.Y, v.Z, v.W }));
        sb.Append("  \"indices\": [").AppendJoin(", ", mesh.Indices.Select(i => i.ToString(CultureInfo.InvariantCulture))).Append("],\n");
        sb.Append("  \"subMeshes\": [\n");
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            var d = mesh.GetSubMesh(i);
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"indexStart\": {d.IndexStart}, \"indexCount\": {d.IndexCount}, \"baseVertex\": {d.BaseVertex}, \"firstVertex\": {d.FirstVertex}, \"vertexCount\": {d.VertexCount} }}");
            sb.Append(i + 1 < mesh.SubMeshCount ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"materials\": [").AppendJoin(", ", materialNames.Select(n => JsonSerializer.Serialize(n))).Append("]\n");
        sb.Append("}\n");

        // Made absolute first, so that a bare file name still yields a folder to create.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        // The temporary file sits in the target's own folder, so the move is a rename rather than
        // a copy between volumes, and a write that fails midway leaves the earlier mesh intact.
        var temp = full + ".tmp";
        File.WriteAllText(temp, sb.ToString());
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// "R" writes digits that read back as the same float. The invariant culture keeps the decimal
    /// point: under a comma culture 0.5 would become 0,5 and read as two items.
    /// </summary>
    private static void Floats(StringBuilder sb, string name, IEnumerable<float> values) =>
        sb.Append("  \"").Append(name).Append("\": [").AppendJoin(", ", values.Select(f => f.ToString("R", CultureInfo.InvariantCulture))).Append("],\n");

    /// <summary>Reads a mesh file; anything missing or inconsistent gives a <see cref="ContentException"/> naming the file and the field.</summary>
    public static Mesh Read(string file, string displayName)
    {
        // The document is disposed on return. That works because Parse copies numbers and strings
        // out, so the mesh holds no JsonElement.
        using var doc = ContentFile.Parse(file, displayName);
        return Parse(doc.RootElement, displayName);
    }

    public static Mesh ParseText(string json, string displayName)
    {
        using var doc = ContentFile.ParseText(json, displayName);
        return Parse(doc.RootElement, displayName);
    }

    private static Mesh Parse(JsonElement root, string file)
    {
        ContentException Bad(string? field, string problem) => new(file, null, null, field, problem);
        if (root.ValueKind != JsonValueKind.Object) throw Bad(null, "a mesh file holds one object with \"positions\", \"indices\" and the other arrays");
        JsonElement Need(string field) => root.TryGetProperty(field, out var v) ? v : throw Bad(field, "is missing");

        // Reads a required flat array whose length must be a multiple of the stride: 7 numbers at
        // stride 3 leave 1 over and are refused, while an empty array passes as zero groups.
        float[] Numbers(string field, int stride)
        {
            var v = Need(field);
            if (v.ValueKind != JsonValueKind.Array) throw Bad(field, "expected an array of numbers");
            var list = new float[v.GetArrayLength()];
            var i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // A valid JSON number can still be too large for a float: 1e39 becomes infinity,
                // which the finite test refuses.
                if (x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle())) throw Bad(field, $"item {i} is not a finite number");
                list[i++] = x.GetSingle();
            }
            if (list.Length % stride != 0) throw Bad(field, $"{list.Length} numbers do not make whole groups of {stride}");
            return list;
        }

        // The name is optional; when it is absent or not a string, the file name with its ending
        // stands in.
        var name = root.TryGetProperty("mesh", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileName(file);
        var p = Numbers("positions", 3);
        var vertexCount = p.Length / 3;
        var nr = Numbers("normals", 3);
        var uv = Numbers("uv", 2);
        var tg = Numbers("tangents", 4);
        void SameCount(string field, int count)
        {
            if (count != vertexCount) throw Bad(field, $"has {count} entries for {vertexCount} positions");
        }
        SameCount("normals", nr.Length / 3);
        SameCount("uv", uv.Length / 2);
        SameCount("tangents", tg.Length / 4);
        if (vertexCount > Mesh.MaxVertices16) throw Bad("positions", $"{vertexCount:N0} vertices are more than 16-bit indices address ({Mesh.MaxVertices16:N0})");

        var indexEl = Need("indices");
        if (indexEl.ValueKind != JsonValueKind.Array) throw Bad("indices", "expected an array of whole numbers");
        var indices = new int[indexEl.GetArrayLength()];
        var k = 0;
        foreach (var x in indexEl.EnumerateArray())
        {
            // With 4 vertices the accepted values are 0 to 3; with none, no index passes.
            // TryGetInt32 also turns down fractions such as 1.5.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out var idx) || idx < 0 || idx >= vertexCount)
                throw Bad("indices", $"item {k} is not a vertex number from 0 to {vertexCount - 1}");
            indices[k++] = idx;
        }
        if (indices.Length % 3 != 0) throw Bad("indices", $"{indices.Length} indices do not make whole triangles");

        var subEl = Need("subMeshes");
        if (subEl.ValueKind != JsonValueKind.Array) throw Bad("subMeshes", "expected an array of sub-mesh objects");
        var subs = new List<SubMeshDescriptor>();
        foreach (var s in subEl.EnumerateArray())
        {
            // The count of sub-meshes already added is the position of this one, so an error in
            // the second reads "subMeshes[1].indexCount".
            var at = $"subMeshes[{subs.Count}]";
            int Int(string f)
            {
                if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty(f, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < 0)
                    throw Bad($"{at}.{f}", "expected a whole number of at least 0");
                return i;
            }
            // Arguments are evaluated left to right, so Int("indexStart") has already refused an
            // item that is not an object before TryGetProperty is called on it, which would throw
            // InvalidOperationException. Only baseVertex may be left out, and then counts as 0.
            subs.Add(new SubMeshDescriptor(Int("indexStart"), Int("indexCount"), MeshTopology.Triangles,
                s.TryGetProperty("baseVertex", out _) ? Int("baseVertex") : 0, Int("firstVertex"), Int("vertexCount")));
        }

        var matEl = Need("materials");
        if (matEl.ValueKind != JsonValueKind.Array || matEl.EnumerateArray().Any(m => m.ValueKind != JsonValueKind.String))
            throw Bad("materials", "expected an array of material names");
        var materials = matEl.EnumerateArray().Select(m => m.GetString()!).ToArray();
        // Only the number of names is checked here. Whether each material exists is checked by
        // ResourceStore.FindMesh, so a mesh can be read without the game's materials registered.
        if (materials.Length != subs.Count) throw Bad("materials", $"{materials.Length} names for {subs.Count} sub-meshes (one per sub-mesh)");

        // Six numbers give two vectors, the second from items 3, 4 and 5. The stride checks above
        // guarantee that no group is cut short.
        static Vector3[] V3(float[] f) => Enumerable.Range(0, f.Length / 3).Select(i => new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2])).ToArray();
        try
        {
            return new Mesh(name, V3(p), V3(nr), indices,
                uv: Enumerable.Range(0, uv.Length / 2).Select(i => new Vector2(uv[i * 2], uv[i * 2 + 1])).ToArray(),
                tangents: Enumerable.Range(0, tg.Length / 4).Select(i => new Vector4(tg[i * 4], tg[i * 4 + 1], tg[i * 4 + 2], tg[i * 4 + 3])).ToArray(),
                subMeshes: subs)
            { MaterialNames = materials };
        }
        catch (ArgumentException e)
        {
            // Sub-mesh ranges are not compared with the index array above, so an ArgumentException
            // from building the mesh is reported under "subMeshes", whichever argument caused it.
            throw Bad("subMeshes", e.Message);
        }
    }
}

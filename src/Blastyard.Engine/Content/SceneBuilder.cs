using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

/// <summary>
/// Builds scene objects from content data: objects, their transforms and components, and the components'
/// field values. Nothing comes alive until the whole tree is built and every reference resolved.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly GameEngine _engine;
    private readonly string _file;
    private readonly List<SceneObject> _tops = new();
    private readonly List<Fixup> _fixups = new();
    private readonly List<SceneObject> _built = new();
    private readonly List<ListenerCheck> _listeners = new();
    private readonly List<Component> _components = new();
    private readonly IReadOnlyList<string> _chain;
    private SceneObject? _current;

    /// <param name="chain">The templates being built around this file, outermost first, so a template that includes itself is caught.</param>
    public SceneBuilder(GameEngine engine, string file, IReadOnlyList<string>? chain = null)
    {
        _engine = engine;
        _file = file;
        _chain = chain ?? Array.Empty<string>();
    }

    /// <summary>
    /// Builds every object of a scene file's "objects" array as top-level objects, not yet alive;
    /// <see cref="Activate"/> brings them to life.
    /// </summary>
    public List<SceneObject> BuildSceneDeferred(JsonElement doc)
    {
        if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(_file, null, null, null, "expected an object with an \"objects\" array");
        return Build(() =>
        {
            foreach (var o in objects.EnumerateArray()) _tops.Add(BuildObject(o, null, ""));
        });
    }

    /// <summary>Builds one template instance under a parent (or at the top level).</summary>
    public SceneObject BuildTemplate(Template template, Transform? parent, bool keepLocalLayout, Vector3? position = null, Quaternion? rotation = null)
    {
        var list = Build(() =>
        {
            var root = BuildObject(template.Root, null, "");
            _tops.Add(root);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: !keepLocalLayout);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        });
        Activate(list);
        return list[0];
    }

    private List<SceneObject> Build(Action build)
    {
        try
        {
            build();
            ResolveFixups();
        }
        catch
        {
            foreach (var o in _tops) _engine.DestroyNow(o);
            foreach (var o in _built)
                if (o.Transform.Parent == null) _engine.DestroyNow(o);
            throw;
        }
        return _tops;
    }

    /// <summary>Everything built: let it come alive, top to bottom.</summary>
    public void Activate(List<SceneObject> tops)
    {
        foreach (var o in _built) o._constructing = false;
        foreach (var top in tops)
            if (top.ActiveInHierarchy) _engine.Lifecycle.HierarchyActiveChanged(top, true);
    }

    private SceneObject BuildObject(JsonElement data, SceneObject? parent, string parentPath)
    {
        if (data.ValueKind != JsonValueKind.Object)
            throw new ContentException(_file, parentPath == "" ? null : parentPath, null, null, "expected an object description ({ \"name\": ... })");

        SceneObject obj;
        var where = parentPath == "" ? null : parentPath;
        var name = data.TryGetProperty("name", out var n) ? Text(n, where, "name") : null;
        if (data.TryGetProperty("template", out var tpl))
        {
            var path = Text(tpl, where == null ? name : Join(parentPath, name ?? "?"), "template");
            var chain = _chain.Append(path).ToList();
            if (_chain.Contains(path, StringComparer.Ordinal))
                throw new ContentException(_file, Join(parentPath, name ?? path), null, "template",
                    $"template \"{path}\" includes itself: {string.Join(" → ", chain)}");
            if (_chain.Count >= ResourceStore.MaxTemplateNesting)
                throw new ContentException(_file, Join(parentPath, name ?? path), null, "template",
                    $"templates are nested more than {ResourceStore.MaxTemplateNesting} deep: {string.Join(" → ", chain)}");
            Template template;
            try
            {
                template = _engine.Resources.LoadTemplate(path);
            }
            catch (ContentException e) when (e.ObjectPath == null)
            {
                throw new ContentException(_file, Join(parentPath, name ?? path), null, null, $"template \"{path}\" cannot be loaded: {e.Message}", e);
            }
            // The template's own references resolve inside the instance.
            var inner = new SceneBuilder(_engine, template.File, chain);
            try
            {
                obj = inner.BuildObject(template.Root, null, "");
                inner._tops.Add(obj);
                inner.ResolveFixups();
            }
            finally
            {
                // Whatever the inner build made is ours to clean up if the file fails.
                _built.AddRange(inner._built);
            }
            if (name != null) obj.Name = name;
        }
        else
        {
            obj = new SceneObject(_engine, name ?? "SceneObject", register: false) { _constructing = true };
            _built.Add(obj);
        }

        var objPath = Join(parentPath, obj.Name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        else _engine.RegisterRoot(obj);

        foreach (var prop in data.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name":
                case "template":
                case "components":
                case "children":
                    break;
                case "tag":
                    obj.Tag = Text(prop.Value, objPath, "tag");
                    break;
                case "layer":
                    obj.Layer = ReadLayer(prop.Value, objPath);
                    break;
                case "active":
                    obj.SetActiveSelfSilently(ReadValue<bool>(prop.Value, objPath, null, "active"));
                    break;
                case "position":
                    obj.Transform.LocalPosition = ReadValue<Vector3>(prop.Value, objPath, null, "position");
                    break;
                case "rotation":
                    obj.Transform.LocalRotation = ReadValue<Quaternion>(prop.Value, objPath, null, "rotation");
                    break;
                case "scale":
                    obj.Transform.LocalScale = prop.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadValue<float>(prop.Value, objPath, null, "scale"))
                        : ReadValue<Vector3>(prop.Value, objPath, null, "scale");
                    break;
                default:
                    throw new ContentException(_file, objPath, null, null, $"unknown object property \"{prop.Name}\" (expected name, tag, layer, active, position, rotation, scale, components, children or template)");
            }
        }

        if (data.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(_file, objPath, null, null, "\"components\" must be an array");
            foreach (var c in comps.EnumerateArray()) BuildComponent(obj, c, objPath);
        }
        if (data.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(_file, objPath, null, null, "\"children\" must be an array");
            foreach (var c in children.EnumerateArray()) BuildObject(c, obj, objPath);
        }
        return obj;
    }

    private int ReadLayer(JsonElement v, string objPath)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var i) && i is >= 0 and <= 31) return i;
            throw new ContentException(_file, objPath, null, "layer", $"expected a layer number from 0 to 31 or a layer name, found {Describe(v)}");
        }
        if (v.ValueKind != JsonValueKind.String)
            throw new ContentException(_file, objPath, null, "layer", $"expected a layer number from 0 to 31 or a layer name, found {Describe(v)}");
        var name = v.GetString()!;
        var index = _engine.Layers.NameToLayer(name);
        if (index < 0) throw new ContentException(_file, objPath, null, "layer", $"unknown layer \"{name}\"");
        return index;
    }

    /// <summary>An object's own text property (name, tag, template).</summary>
    private string Text(JsonElement v, string? objPath, string field) =>
        v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new ContentException(_file, objPath, null, field, $"expected a text, found {Describe(v)}");

    private void BuildComponent(SceneObject obj, JsonElement data, string objPath)
    {
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(_file, objPath, null, null, "each component needs a \"type\"");
        var typeName = typeEl.GetString()!;
        if (!_engine.Types.TryResolve(typeName, out var type, out var problem))
            throw new ContentException(_file, objPath, typeName, null, problem!);

        // A template instance may already carry the component: then the fields override it.
        Component component;
        if (obj.GetComponent(type) is { } existing && existing.GetType() == type) component = existing;
        else
        {
            Component made;
            try
            {
                made = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException)
            {
                throw new ContentException(_file, objPath, typeName, null, $"{type.Name} cannot be made from content: {(e.InnerException ?? e).Message}", e);
            }
            component = obj.AddComponent(made);
        }
        _current = obj;
        if (!_components.Contains(component)) _components.Add(component);

        foreach (var prop in data.EnumerateObject())
        {
            if (prop.Name == "type") continue;
            if (prop.Name == "enabled")
            {
                component.Enabled = ReadValue<bool>(prop.Value, objPath, typeName, "enabled");
                continue;
            }
            var field = FieldAccess.Find(type, prop.Name)
                ?? throw new ContentException(_file, objPath, typeName, prop.Name, $"{type.Name} has no field \"{prop.Name}\" that content can set");
            var value = Convert(prop.Value, field.FieldType, objPath, typeName, prop.Name, component, field, MayBeNull(field));
            if (value is not Deferred) field.SetValue(component, value);
        }
    }

    private T ReadValue<T>(JsonElement v, string objPath, string? comp, string field) =>
        (T)Convert(v, typeof(T), objPath, comp, field, null, null, false)!;

    private static readonly NullabilityInfoContext Nullability = new();

    // A null where the code expects a value would only fail later, inside the component; refuse it here.
    private static bool MayBeNull(FieldInfo f)
    {
        lock (Nullability) return Nullability.Create(f).WriteState != NullabilityState.NotNull;
    }

    /// <summary>Marks a value that is set later, once every object exists.</summary>
    private sealed class Deferred;

    private object? Convert(JsonElement v, Type type, string objPath, string? comp, string field, object? owner, FieldInfo? fieldInfo, bool nullable)
    {
        ContentException Bad(string expected) =>
            new(_file, objPath, comp, field, $"expected {expected}, found {Describe(v)}");

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, underlying, objPath, comp, field, owner, fieldInfo, false);

        if (type == typeof(string)) return v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null when nullable => null, _ => throw Bad("a text") };
        if (type == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad("true or false") };
        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad("a whole number");
        if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Bad("a whole number");
        if (type == typeof(float)) return Single(v, Bad);
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Bad("a finite number");
        if (type.IsEnum)
        {
            // A name, or the number of a defined one; an undefined number would pass unnoticed and break a switch later.
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } en && !char.IsDigit(en[0]) && en[0] != '-'
                && Enum.TryParse(type, en, ignoreCase: false, out var e) && IsDefinedEnum(type, e!)) return e;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var ei) && Enum.ToObject(type, ei) is var en2 && IsDefinedEnum(type, en2)) return en2;
            throw Bad($"one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) { var f = Floats(v, 2, Bad); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3, Bad); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, Bad); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(v, 3, Bad); return EulerMath.FromEuler(f[0], f[1], f[2]); }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
            {
                var f = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number && x.TryGetDouble(out var cd) && cd is >= 0 and <= 1
                    ? (float)cd
                    : throw Bad("a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)")).ToArray();
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            throw Bad("a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)");
        }
        if (type == typeof(Template))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            var path = v.ValueKind == JsonValueKind.String ? v.GetString()!
                : v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tp) && tp.ValueKind == JsonValueKind.String ? tp.GetString()!
                : throw Bad("a template path");
            try
            {
                return _engine.Resources.LoadTemplate(path);
            }
            catch (ContentException e)
            {
                throw new ContentException(_file, objPath, comp, field, $"template \"{path}\" cannot be loaded: {e.Message}", e);
            }
        }
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                throw Bad("a reference { \"ref\": \"Object/Path\" } or null");
            if (owner == null || fieldInfo == null) throw Bad("a value (references are not allowed here)");
            _fixups.Add(new Fixup(owner, fieldInfo, null, -1, r.GetString()!, type, objPath, comp, field));
            return new Deferred();
        }
        if (_engine.Assets.IsAssetType(type) || type.GetCustomAttribute<ContentAssetAttribute>() != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Bad($"the name of a {type.Name}");
            var name = v.GetString()!;
            if (_engine.Assets.TryGet(type, name, out var asset)) return asset;
            var known = string.Join(", ", _engine.Assets.NamesOf(type).Take(30));
            throw new ContentException(_file, objPath, comp, field, $"no {type.Name} named \"{name}\"" + (known.Length > 0 ? $" (known: {known})" : ""));
        }
        if (type.IsSZArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (v.ValueKind == JsonValueKind.Null && nullable) return null;
            if (v.ValueKind != JsonValueKind.Array) throw Bad("an array");
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<object?>();
            var idx = 0;
            var deferredAt = new List<int>();
            foreach (var item in v.EnumerateArray())
            {
                var isRef = elementType == typeof(SceneObject) || elementType == typeof(Transform) || typeof(Component).IsAssignableFrom(elementType);
                if (isRef && item.ValueKind == JsonValueKind.Object && item.TryGetProperty("ref", out var rr))
                {
                    if (rr.ValueKind != JsonValueKind.String)
                        throw new ContentException(_file, objPath, comp, $"{field}[{idx}]", $"expected a reference {{ \"ref\": \"Object/Path\" }} or null, found a \"ref\" of {Describe(rr)}");
                    deferredAt.Add(idx);
                    items.Add(null);
                    _fixups.Add(new Fixup(null, null, null, idx, rr.GetString()!, elementType, objPath, comp, $"{field}[{idx}]"));
                }
                else items.Add(Convert(item, elementType, objPath, comp, $"{field}[{idx}]", null, null, false));
                idx++;
            }
            object collection;
            if (type.IsArray)
            {
                var arr = Array.CreateInstance(elementType, items.Count);
                for (var k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                collection = arr;
            }
            else
            {
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                foreach (var it in items) list.Add(it);
                collection = list;
            }
            // Element references are written into the collection once objects exist.
            for (var k = _fixups.Count - deferredAt.Count; k < _fixups.Count; k++)
                _fixups[k] = _fixups[k] with { Collection = collection };
            return collection;
        }
        if (!type.IsAbstract && !type.IsArray && !type.IsPointer && !type.IsByRef && !typeof(Delegate).IsAssignableFrom(type)
            && ((type.IsClass && type.GetConstructor(Type.EmptyTypes) != null) || (type.IsValueType && !type.IsPrimitive)))
        {
            if (v.ValueKind == JsonValueKind.Null && !type.IsValueType && nullable) return null;
            if (v.ValueKind != JsonValueKind.Object) throw Bad($"an object of {type.Name}");
            object instance;
            try
            {
                instance = Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e)
            {
                throw new ContentException(_file, objPath, comp, field, $"{type.Name} cannot be made from content: {e.InnerException?.Message}", e);
            }
            foreach (var prop in v.EnumerateObject())
            {
                var f = FieldAccess.Find(type, prop.Name)
                    ?? throw new ContentException(_file, objPath, comp, $"{field}.{prop.Name}", $"{type.Name} has no field \"{prop.Name}\" that content can set");
                f.SetValue(instance, Convert(prop.Value, f.FieldType, objPath, comp, $"{field}.{prop.Name}", null, null, MayBeNull(f)));
            }
            if (instance is UI.PersistentCall call && _current != null) _listeners.Add(new ListenerCheck(call, _current, objPath, comp, field));
            if (instance is IContentChecked checkedValue)
            {
                try
                {
                    checkedValue.CheckContent();
                }
                catch (ArgumentException e)
                {
                    throw new ContentException(_file, objPath, comp, field, e.Message, e);
                }
            }
            return instance;
        }
        throw new ContentException(_file, objPath, comp, field, $"fields of type {type.Name} cannot be set from content");
    }

    private static float[] Floats(JsonElement v, int count, Func<string, ContentException> bad)
    {
        var expected = count switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw bad(expected + " of finite numbers");
        var f = new float[count];
        var i = 0;
        foreach (var x in v.EnumerateArray()) f[i++] = Single(x, _ => bad(expected + " of finite numbers"));
        return f;
    }

    // A number past single precision would become infinity without a word and break whatever reads it later.
    private static float Single(JsonElement v, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d))
        {
            var f = (float)d;
            if (float.IsFinite(f)) return f;
            throw bad($"a number from {float.MinValue:G3} to {float.MaxValue:G3}");
        }
        throw bad("a number");
    }

    private static bool IsDefinedEnum(Type type, object value)
    {
        if (Enum.IsDefined(type, value)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return false;
        // A combination of flags is fine as long as every bit belongs to a named flag.
        ulong all = 0;
        foreach (var v in Enum.GetValues(type)) all |= System.Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture);
        var bits = System.Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        return (bits & ~all) == 0;
    }

    private void ResolveFixups()
    {
        foreach (var f in _fixups)
        {
            var target = FindByPath(f.Path)
                ?? throw new ContentException(_file, f.ObjectPath, f.Component, f.Field, $"reference \"{f.Path}\" names no object in this file");
            object? value;
            if (f.TargetType == typeof(SceneObject)) value = target;
            else if (f.TargetType == typeof(Transform)) value = target.Transform;
            else value = target.GetComponent(f.TargetType)
                ?? throw new ContentException(_file, f.ObjectPath, f.Component, f.Field, $"object \"{f.Path}\" has no {f.TargetType.Name} component");
            if (f.Collection is Array arr) arr.SetValue(value, f.Index);
            else if (f.Collection is System.Collections.IList list) list[f.Index] = value;
            else f.FieldInfo!.SetValue(f.Owner, value);
        }
        _fixups.Clear();
        CheckListeners();
        // What a component needs beyond its own values (a sibling, a reference, a referenced object's part) is
        // checked once everything is wired, so the file is named here rather than a null met in a call-in later.
        foreach (var component in _components)
        {
            var type = component.GetType();
            var where = PathInFile(component.SceneObject);
            foreach (var needed in type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
                if (component.SceneObject.GetComponent(needed.Type) == null)
                    throw new ContentException(_file, where, type.Name, null, $"{type.Name} needs a {needed.Type.Name} on the same object");
            foreach (var field in RequiredFields(type))
                if (field.GetValue(component) is null or "")
                    throw new ContentException(_file, where, type.Name, field.Name, "must be set");
            if (component is not IContentChecked c) continue;
            try
            {
                c.CheckContent();
            }
            catch (ArgumentException e)
            {
                throw new ContentException(_file, where, type.Name, e.ParamName, CheckMessage(e), e);
            }
        }
        _components.Clear();
    }

    /// <summary>A check's own words: the field it names goes into the error's place for it, not after the text.</summary>
    private static string CheckMessage(ArgumentException e)
    {
        var suffix = e.ParamName == null ? null : $" (Parameter '{e.ParamName}')";
        return suffix != null && e.Message.EndsWith(suffix, StringComparison.Ordinal) ? e.Message[..^suffix.Length] : e.Message;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> Required = new();

    private static FieldInfo[] RequiredFields(Type type) => Required.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var b = t; b != null && b != typeof(Component); b = b.BaseType)
            list.AddRange(b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.IsDefined(typeof(RequiredAttribute))));
        return list.ToArray();
    });

    private string PathInFile(SceneObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t != null && _built.Contains(t.SceneObject); t = t.Parent) path = t.SceneObject.Name + "/" + path;
        return path;
    }

    // A listener list is a designer's wiring: a method it cannot call should fail here, not on the player's click.
    private void CheckListeners()
    {
        foreach (var l in _listeners)
        {
            var problem = l.Call.CheckWiring(l.Owner, _engine.Types, path => FindByPath(path));
            if (problem != null) throw new ContentException(_file, l.ObjectPath, l.Component, l.Field, problem);
        }
        _listeners.Clear();
    }

    private SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var top in _tops)
        {
            if (top.Name != parts[0]) continue;
            if (parts.Length == 1) return top;
            var t = top.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    private static string Join(string parent, string name) => parent == "" ? name : parent + "/" + name;

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!.Length > 60 ? $"\"{v.GetString()![..57]}...\"" : $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText().Length > 40 ? v.GetRawText()[..37] + "..." : v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        _ => "an object",
    };

    private sealed record ListenerCheck(UI.PersistentCall Call, SceneObject Owner, string ObjectPath, string? Component, string Field);

    private sealed record Fixup(object? Owner, FieldInfo? FieldInfo, object? Collection, int Index, string Path, Type TargetType, string ObjectPath, string? Component, string Field);
}

/*
 * Turns one JSON value into the value a field holds, and refuses a misfit with a ContentException
 * that names the file, object, component and field. Convert picks a case by the field's type and
 * comes back to itself through CollectionValue and ObjectValue, so the field text grows on the
 * way, as in "waves[2].delay". Objects may not all exist yet, so a reference goes into _fixups and
 * is stood in for by Deferred, or by null inside a collection. Listener calls are noted in
 * _listeners with _current as their owner, so BuildComponent must set _current before it converts
 * a field.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

// Values: a field's JSON turned into what the field holds, checked on the way in.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Serves an object's own settings (bool, float, Vector3, Quaternion), which have no owning
    /// field. With no owner Convert cannot put a value off, so Deferred never reaches this cast,
    /// and null is refused for these types.
    /// </summary>
    private T ReadValue<T>(JsonElement v, string objPath, string? comp, string field) =>
        (T)Convert(v, typeof(T), objPath, comp, field, null, null, false)!;

    /// <summary>
    /// Shared by all builders; NullabilityInfoContext is not thread-safe, so use it only under the
    /// lock in MayBeNull.
    /// </summary>
    private static readonly NullabilityInfoContext Nullability = new();

    // A null where the code expects a value would only fail later, inside the component; refuse it here.
    private static bool MayBeNull(FieldInfo f)
    {
        // Only a field declared non-null is strict. One from code without nullable annotations
        // reads as Unknown and so accepts null.
        lock (Nullability) return Nullability.Create(f).WriteState != NullabilityState.NotNull;
    }

    /// <summary>Marks a value that is set later, once every object exists.</summary>
    private sealed class Deferred;

    /// <summary>
    /// The order of the cases matters: references and assets must be tested before the plain-object
    /// case, which would otherwise take any of their classes that has an empty constructor. Pass
    /// owner and fieldInfo only for a component's direct field, since the fixup needs them to write
    /// the reference later. A Deferred result must not be stored.
    /// </summary>
    private object? Convert(JsonElement v, Type type, string objPath, string? comp, string field, object? owner, FieldInfo? fieldInfo, bool nullable)
    {
        ContentException Bad(string expected) =>
            new(_file, objPath, comp, field, $"expected {expected}, found {Describe(v)}");

        var underlying = Nullable.GetUnderlyingType(type);
        // For an int? field, null gives null and 5 is read as a plain int; the inner call passes
        // nullable as false because null is dealt with here.
        if (underlying != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, underlying, objPath, comp, field, owner, fieldInfo, false);

        if (type == typeof(string)) return v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null when nullable => null, _ => throw Bad("a text") };
        if (type == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad("true or false") };
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, so both are refused rather than rounded or wrapped.
        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad("a whole number");
        if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Bad("a whole number");
        if (type == typeof(float)) return Single(v, Bad);
        // Doubles need only be finite; the MaxNumber limit is applied in Single, which this case
        // does not use.
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Bad("a finite number");
        // Text must not start with a digit or a minus, because Enum.TryParse would read "7" as the
        // number 7. Case counts, and names joined by commas are parsed as a combination, which
        // IsDefinedEnum then judges.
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
        // Content gives a rotation as three Euler angles, so a four-number quaternion is refused
        // by the length check in Floats.
        if (type == typeof(Quaternion)) { var f = Floats(v, 3, Bad); return EulerMath.FromEuler(f[0], f[1], f[2]); }
        if (type == typeof(Color)) return ColorValue(v, Bad);
        if (type == typeof(Template)) return TemplateValue(v, objPath, comp, field, Bad);
        if (IsReference(type))
        {
            // Null is accepted here whatever the field's annotation says; for a component's field,
            // RequiredAttribute is what makes CheckComponents refuse it.
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                throw Bad("a reference { \"ref\": \"Object/Path\" } or null");
            if (owner == null || fieldInfo == null) throw Bad("a value (references are not allowed here)");
            // No collection and index -1 mark a fixup for the field itself; CollectionValue
            // records element fixups the other way round, with an index and no owner.
            _fixups.Add(new Fixup(owner, fieldInfo, null, -1, r.GetString()!, type, objPath, comp, field));
            return new Deferred();
        }
        if (_engine.Assets.IsAssetType(type) || type.GetCustomAttribute<ContentAssetAttribute>() != null)
            return AssetValue(v, type, objPath, comp, field, Bad);
        if (type.IsSZArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (v.ValueKind == JsonValueKind.Null && nullable) return null;
            if (v.ValueKind != JsonValueKind.Array) throw Bad("an array");
            return CollectionValue(v, type, objPath, comp, field);
        }
        // What is left must be something Activator can make empty: a class with a public
        // parameterless constructor, or a struct. Abstract types and delegates drop through to the
        // error at the end.
        if (!type.IsAbstract && !type.IsArray && !type.IsPointer && !type.IsByRef && !typeof(Delegate).IsAssignableFrom(type)
            && ((type.IsClass && type.GetConstructor(Type.EmptyTypes) != null) || (type.IsValueType && !type.IsPrimitive)))
        {
            // Null for a class field declared non-null is not caught here but by the next check,
            // which reports it as "found null".
            if (v.ValueKind == JsonValueKind.Null && !type.IsValueType && nullable) return null;
            if (v.ValueKind != JsonValueKind.Object) throw Bad($"an object of {type.Name}");
            return ObjectValue(v, type, objPath, comp, field);
        }
        throw new ContentException(_file, objPath, comp, field, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// These are linked by path and never made from a field's value. Any Component subclass counts,
    /// so a field may ask for a precise component type.
    /// </summary>
    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Text that is not a valid hex colour fails the array test as well and ends in the same error.
    /// </summary>
    private static Color ColorValue(JsonElement v, Func<string, ContentException> bad)
    {
        const string expected = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)";
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Each channel is checked by itself: [1, 0.5, 0] gives an opaque colour because alpha
            // defaults to 1, while [255, 0, 0] is refused at its first number.
            var f = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number && x.TryGetDouble(out var cd) && cd is >= 0 and <= 1
                ? (float)cd
                : throw bad(expected)).ToArray();
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw bad(expected);
    }

    /// <summary>
    /// Takes "path" or { "template": "path" }. Loading only parses the file and builds no objects,
    /// so a field may name the very template it stands in without starting a loop.
    /// </summary>
    private Template? TemplateValue(JsonElement v, string objPath, string? comp, string field, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        var path = v.ValueKind == JsonValueKind.String ? v.GetString()!
            : v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tp) && tp.ValueKind == JsonValueKind.String ? tp.GetString()!
            : throw bad("a template path");
        try
        {
            return _engine.Resources.LoadTemplate(path);
        }
        catch (ContentException e)
        {
            // Wrapped so that the error names the field asking for the template, with the
            // template's own error kept in the text and as the inner exception.
            throw new ContentException(_file, objPath, comp, field, $"template \"{path}\" cannot be loaded: {e.Message}", e);
        }
    }

    /// <summary>
    /// Null passes whatever the field's annotation, as for references. An unknown name is answered
    /// with up to 30 known ones, to make a misspelling easy to spot.
    /// </summary>
    private object? AssetValue(JsonElement v, Type type, string objPath, string? comp, string field, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw bad($"the name of a {type.Name}");
        var name = v.GetString()!;
        if (_engine.Assets.TryGet(type, name, out var asset)) return asset;
        var known = string.Join(", ", _engine.Assets.NamesOf(type).Take(30));
        throw new ContentException(_file, objPath, comp, field, $"no {type.Name} named \"{name}\"" + (known.Length > 0 ? $" (known: {known})" : ""));
    }

    /// <summary>An array or a list; element references are filled in once every object exists.</summary>
    private object CollectionValue(JsonElement v, Type type, string objPath, string? comp, string field)
    {
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = new List<object?>();
        var idx = 0;
        var deferredAt = new List<int>();
        foreach (var item in v.EnumerateArray())
        {
            var isRef = IsReference(elementType);
            // Only an element with a "ref" is put off. Null or a malformed element goes to
            // Convert, which returns null or throws, so no other fixups are added while a
            // collection of references is read.
            if (isRef && item.ValueKind == JsonValueKind.Object && item.TryGetProperty("ref", out var rr))
            {
                if (rr.ValueKind != JsonValueKind.String)
                    throw new ContentException(_file, objPath, comp, $"{field}[{idx}]", $"expected a reference {{ \"ref\": \"Object/Path\" }} or null, found a \"ref\" of {Describe(rr)}");
                deferredAt.Add(idx);
                // The null keeps the place, so later elements stay at the index their fixup
                // recorded.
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
        // The loop above patches just the fixups this call added, which are the last ones in the
        // list: with 5 fixups and 2 put off here, it sets entries 3 and 4. It has to wait until
        // now because the collection did not exist when they were recorded.
        return collection;
    }

    /// <summary>A plain value object (a listener's call, a setting group) made from its own fields and checked.</summary>
    private object ObjectValue(JsonElement v, Type type, string objPath, string? comp, string field)
    {
        // Held as object so that a struct stays boxed: SetValue then changes the box that is
        // returned, not a copy.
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
            // No owner is passed, so a single reference inside a value object is refused. A list
            // of references still works, because its fixups point at the collection.
            f.SetValue(instance, Convert(prop.Value, f.FieldType, objPath, comp, $"{field}.{prop.Name}", null, null, MayBeNull(f)));
        }
        // CheckListeners needs the object that carries the call to judge its wiring, so the owner
        // is noted while _current still points to it.
        if (instance is UI.PersistentCall call && _current != null) _listeners.Add(new ListenerCheck(call, _current, objPath, comp, field));
        if (instance is IContentChecked checkedValue)
        {
            try
            {
                // Runs as soon as this value's own fields are set, before fixups are resolved, so
                // elements of a reference list are still null at this point.
                checkedValue.CheckContent();
            }
            catch (ArgumentException e)
            {
                throw new ContentException(_file, objPath, comp, field, e.Message, e);
            }
        }
        return instance;
    }

    private static float[] Floats(JsonElement v, int count, Func<string, ContentException> bad)
    {
        var expected = count switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw bad(expected + " of finite numbers");
        var f = new float[count];
        var i = 0;
        // The inner lambda drops Single's own wording, so a bad or too large element is reported
        // as the whole vector's expected form.
        foreach (var x in v.EnumerateArray()) f[i++] = Single(x, _ => bad(expected + " of finite numbers"));
        return f;
    }

    /// <summary>
    /// Largest size of a number a content file may give a setting. No size, speed, reach or tuning value of a level
    /// comes near it; a 10⁹ or a 2³¹ is a damaged or hostile file, and the simulation or a camera would fail on it
    /// long after the load, far from the file that caused it.
    /// </summary>
    public const float MaxNumber = 1_000_000f;

    /// <summary>
    /// Floats and all vector parts pass through here. The size is compared as a double, before
    /// narrowing, so 1000000 passes, 1000001 is refused, and an infinity fails the same test.
    /// </summary>
    private static float Single(JsonElement v, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d))
        {
            if (Math.Abs(d) <= MaxNumber) return (float)d;
            throw bad(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a number from {-MaxNumber:N0} to {MaxNumber:N0}"));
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
        // With flags 1, 2 and 4, all is 7: a value of 5 leaves no bits outside it and passes,
        // while 8 leaves 8 and is refused.
        var bits = System.Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        return (bits & ~all) == 0;
    }

    /// <summary>
    /// Keeps error messages short: text over 60 characters is cut to 57 plus "...", and numbers
    /// over 40 to 37 plus "...".
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!.Length > 60 ? $"\"{v.GetString()![..57]}...\"" : $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText().Length > 40 ? v.GetRawText()[..37] + "..." : v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        _ => "an object",
    };
}

/*
 * Finds a settable field by walking from the given type up through its base classes, stopping
 * before Component or object, and caches the answer, null included, per type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

/// <summary>Finds the fields content may set: public instance fields and private ones marked [Serialized], inherited ones included.</summary>
internal static class FieldAccess
{
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> Cache = new();

    public static FieldInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            // The nearest declaration decides: a readonly, const or [NonSerialized] field ends the
            // search with null, even where a base class has a settable field of that name.
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) return null;
            return f.IsPublic || f.IsDefined(typeof(SerializedAttribute)) ? f : null;
        }
        return null;
    });
}

using System.Reflection;

namespace Blastyard.Engine.Core;

/// <summary>
/// Puts the class-level state of an assembly back to how a new program starts, so each test can start a fresh
/// "program" in the same process. The convention this relies on: class-level state starts as the default value
/// of its type, or as a new, empty instance of its type (an event list, a collection). Such fields get a new
/// instance (or are cleared, when read-only); all others get their default. Constants are left alone, and so are
/// read-only fields of other kinds (identities, tables).
/// </summary>
public static class StaticState
{
    public static void Reset(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsEnum) continue;
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsLiteral) continue;
                var current = f.GetValue(null);
                if (f.IsInitOnly)
                {
                    if (current != null && !IsImmutable(current.GetType())) Clear(current);
                    continue;
                }
                f.SetValue(null, FreshValue(f.FieldType, current));
            }
        }
    }

    private static object? FreshValue(Type type, object? current)
    {
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (current == null || type == typeof(string) || type.IsAbstract || type.IsInterface) return null;
        if (typeof(Delegate).IsAssignableFrom(type)) return null;
        var ctor = current.GetType().GetConstructor(Type.EmptyTypes);
        return ctor != null ? ctor.Invoke(null) : null;
    }

    private static bool IsImmutable(Type t) => t == typeof(string) || t.IsValueType || typeof(Delegate).IsAssignableFrom(t);

    private static void Clear(object value)
    {
        var clear = value.GetType().GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        clear?.Invoke(value, null);
    }
}

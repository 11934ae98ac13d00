using System.Reflection;

namespace Blastyard.Engine.Core;

/// <summary>
/// Puts the class-level state of an assembly back to how a new program starts, so each test can start a fresh
/// "program" in the same process. The convention this relies on: class-level state lives in fields that are not
/// read-only, and starts as the default value of its type or as a new, empty instance of its type (an event list, a
/// collection); such fields get a new instance, all others their default. Constants and read-only fields are tables
/// and identities fixed for the program's life (and caches of things made once, such as synthesised sounds), and
/// are left alone.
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
                if (f.IsInitOnly) continue;
                f.SetValue(null, FreshValue(f.FieldType, f.GetValue(null)));
            }
        }
    }

    private static object? FreshValue(Type type, object? current)
    {
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (current == null || type == typeof(string) || type.IsAbstract || type.IsInterface) return null;
        if (typeof(Delegate).IsAssignableFrom(type)) return null;
        // A registered instance (a service, a manager) starts as none, never as a new object that is not in any scene.
        if (current is Component) return null;
        var ctor = current.GetType().GetConstructor(Type.EmptyTypes);
        return ctor != null ? ctor.Invoke(null) : null;
    }
}

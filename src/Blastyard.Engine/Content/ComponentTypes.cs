using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

/// <summary>The component types that content files may name: those of the engine and of the registered game assemblies.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Prepend(typeof(Component).Assembly).Distinct())
            foreach (var t in asm.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                _byName[t.FullName!] = t;
                if (_byName.TryGetValue(t.Name, out var existing) && existing != t) _ambiguous.Add(t.Name);
                else _byName[t.Name] = t;
            }
    }

    /// <summary>Finds a type by its short name, or by its full name where the short one is shared.</summary>
    public bool TryResolve(string name, out Type type, out string? problem)
    {
        problem = null;
        if (_ambiguous.Contains(name))
        {
            type = null!;
            problem = $"component type name \"{name}\" is shared by several types; write its full name";
            return false;
        }
        if (_byName.TryGetValue(name, out type!)) return true;
        problem = $"no component type named \"{name}\"";
        return false;
    }
}

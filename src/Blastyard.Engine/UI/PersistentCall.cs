using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A listener written in scene data: a method of a component, found by object path and type name when first called.
/// <see cref="Target"/> is relative to the object that owns the event ("" for itself, "Child/Grandchild",
/// "../Sibling"), or absolute from a top-level object when it starts with "/".
/// The method is a public one and takes no parameters, or one of the event's argument type: scene data wires
/// up what a component offers, never its inner workings.
/// </summary>
public sealed class PersistentCall
{
    public string Target = "";

    /// <summary>The component's type name (short or full); empty picks the first component that has the method.</summary>
    public string Component = "";

    public string Method = "";

    private Delegate? _bound;

    internal void Invoke(SceneObject owner, object? argument, Type? argumentType)
    {
        _bound ??= Bind(owner, argumentType);
        if (_bound is Action a) a();
        else _bound.DynamicInvoke(argument);
    }

    private Delegate Bind(SceneObject owner, Type? argumentType)
    {
        var obj = ResolveObject(owner) ?? throw new InvalidOperationException(
            $"Listener on '{owner.Transform.Path}': no object at \"{Target}\".");
        foreach (var c in obj.Components)
        {
            var t = c.GetType();
            if (Component.Length > 0 && t.Name != Component && t.FullName != Component) continue;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            if (argumentType != null && t.GetMethod(Method, flags, [argumentType]) is { } withArg)
                return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(argumentType), c, withArg);
            if (t.GetMethod(Method, flags, Type.EmptyTypes) is { } plain)
                return Delegate.CreateDelegate(typeof(Action), c, plain);
        }
        var what = Component.Length > 0 ? $"{Component}.{Method}" : Method;
        throw new InvalidOperationException($"Listener on '{owner.Transform.Path}': '{obj.Transform.Path}' has no public method {what}.");
    }

    /// <summary>
    /// What is wrong with the wiring as far as the loaded file can tell, or null: the method is named, the component
    /// type exists, and the target (when it lies in the same file) has a public method of that name.
    /// </summary>
    internal string? CheckWiring(SceneObject owner, Content.ComponentTypes types, Func<string, SceneObject?> findInFile)
    {
        if (string.IsNullOrEmpty(Method)) return "the listener names no method";
        Type? type = null;
        if (!string.IsNullOrEmpty(Component))
        {
            if (!types.TryResolve(Component, out type, out var problem)) return $"the listener's {problem}";
            if (Callable(type) is { } p) return p;
        }
        var target = Target.StartsWith('/') ? findInFile(Target[1..]) : ResolveObject(owner);
        // A target outside this file (another scene's object, or above a template's root) is checked on the first call.
        if (target == null) return null;
        var candidates = target.Components.Where(c => type == null || c.GetType() == type).ToList();
        if (candidates.Any(c => HasMethod(c.GetType(), nonPublic: false))) return null;
        var where = target.Transform.Path;
        if (type != null && candidates.Count == 0) return $"the listener's target '{where}' has no {type.Name} component";
        return candidates.Any(c => HasMethod(c.GetType(), nonPublic: true))
            ? $"the listener's method {Method} on '{where}' is not public"
            : $"the listener's target '{where}' has no component with a public method {Method}";
    }

    private string? Callable(Type type)
    {
        if (HasMethod(type, nonPublic: false)) return null;
        return HasMethod(type, nonPublic: true)
            ? $"the listener's method {type.Name}.{Method} is not public"
            : $"{type.Name} has no public method {Method} for the listener";
    }

    private bool HasMethod(Type type, bool nonPublic)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (nonPublic ? BindingFlags.NonPublic : 0);
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == Method && m.GetParameters().Length <= 1 && (nonPublic || m.IsPublic)) return true;
        return false;
    }

    private SceneObject? ResolveObject(SceneObject owner)
    {
        if (Target.StartsWith('/')) return owner.Engine.Find(Target[1..]);
        var t = owner.Transform;
        foreach (var part in Target.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            var next = part == ".." ? t.Parent : t.Find(part);
            if (next == null) return null;
            t = next;
        }
        return t.SceneObject;
    }
}

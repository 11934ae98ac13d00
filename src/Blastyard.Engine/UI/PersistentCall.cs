using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>
/// A listener written in scene data: a method of a component, found by object path and type name when first called.
/// <see cref="Target"/> is relative to the object that owns the event ("" for itself, "Child/Grandchild",
/// "../Sibling"), or absolute from a top-level object when it starts with "/".
/// The method takes no parameters, or one of the event's argument type.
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
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            if (argumentType != null && t.GetMethod(Method, flags, [argumentType]) is { } withArg)
                return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(argumentType), c, withArg);
            if (t.GetMethod(Method, flags, Type.EmptyTypes) is { } plain)
                return Delegate.CreateDelegate(typeof(Action), c, plain);
        }
        var what = Component.Length > 0 ? $"{Component}.{Method}" : Method;
        throw new InvalidOperationException($"Listener on '{owner.Transform.Path}': '{obj.Transform.Path}' has no method {what}.");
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

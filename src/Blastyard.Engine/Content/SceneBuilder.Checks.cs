using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

// Checks: what the wired components need beyond their own values, refused with the file and the object named.
internal sealed partial class SceneBuilder
{
    // What a component needs beyond its own values (a sibling, a reference, a referenced object's part) is
    // checked once everything is wired, so the file is named here rather than a null met in a call-in later.
    private void CheckComponents()
    {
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

    private sealed record ListenerCheck(UI.PersistentCall Call, SceneObject Owner, string ObjectPath, string? Component, string Field);
}

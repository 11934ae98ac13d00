/*
 * Fills in the object references that were recorded as Fixup entries while the tree was built.
 * ResolveFixups needs the roots to be in _tops already: it looks up each path, takes the object,
 * its transform or a component by the wanted type, and writes that into a field or a collection
 * slot. The listener and component checks come last, so they see references already set.
 */
using System.Reflection;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

// References: object paths written down while the tree is built, and filled in once every object exists.
internal sealed partial class SceneBuilder
{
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
        CheckComponents();
    }

    private SceneObject? FindByPath(string path)
    {
        // Only the first slash splits: "Ship/Hull/Gun" gives the top name "Ship" and the rest
        // "Hull/Gun" for Transform.Find. If one top object lacks that descendant, the next of the
        // same name is tried.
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

    /// <summary>
    /// Filled in one of two ways: Owner with FieldInfo for a single field, or Collection with Index
    /// for an element.
    /// </summary>
    private sealed record Fixup(object? Owner, FieldInfo? FieldInfo, object? Collection, int Index, string Path, Type TargetType, string ObjectPath, string? Component, string Field);
}

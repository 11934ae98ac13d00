/*
 * Builds a tree of scene objects from JSON in two phases: everything is made and wired first, and
 * only then does Activate let it run. Both entry points go through Build, which runs BuildObject
 * (children by recursion, components by BuildComponent), then ResolveFixups for the references
 * Convert put off, and destroys what was made if anything throws. A template inside a file gets an
 * inner SceneBuilder, whose objects join this one's _built. Build does not empty _tops or _built,
 * so use a new builder for each build. After BuildSceneDeferred the caller must call Activate;
 * BuildTemplate does it itself.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Content;

/// <summary>
/// Builds scene objects from content data: objects, their transforms and components, and the components'
/// field values. Nothing comes alive until the whole tree is built and every reference resolved.
/// </summary>
internal sealed partial class SceneBuilder
{
    private readonly GameEngine _engine;
    /// <summary>
    /// Named in the errors thrown here. An inner builder holds its template's file, so an error
    /// points to the file where the bad value stands.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// Finished top-level objects only; one that fails halfway is never added and can be found only
    /// through _built.
    /// </summary>
    private readonly List<SceneObject> _tops = new();
    private readonly List<Fixup> _fixups = new();
    /// <summary>
    /// Every object made for this file, at any depth and including those of inner builders.
    /// Cleanup, Activate and the object count all depend on it being complete.
    /// </summary>
    private readonly List<SceneObject> _built = new();
    private readonly List<ListenerCheck> _listeners = new();
    private readonly List<Component> _components = new();
    private readonly IReadOnlyList<string> _chain;
    /// <summary>
    /// The object whose component was last begun, read by ObjectValue as the owner of listener
    /// calls.
    /// </summary>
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
        // The objects are added one by one as they are finished, so the result keeps the order of
        // the file.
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
            // The root is built without a parent and attached afterwards. With keepLocalLayout its
            // local values are kept, so the instance lands relative to the parent.
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: !keepLocalLayout);
            // World values, so they must be set after SetParent; set earlier, they would be taken
            // as local ones and shifted by the parent.
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        });
        Activate(list);
        // The lambda adds exactly one top, so the first entry is the instance.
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
            // Two passes are needed. A finished top may already hang under the caller's parent, so
            // only _tops finds it; a root that failed halfway is not in _tops, so the second pass
            // picks it out of _built by its missing parent.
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
        // The flag is cleared on all objects before any is told it is active, so code run by the
        // first one does not meet neighbours still marked as under construction.
        foreach (var o in _built) o._constructing = false;
        // A top that is inactive, or placed under an inactive parent, is not started here.
        foreach (var top in tops)
            if (top.ActiveInHierarchy) _engine.Lifecycle.HierarchyActiveChanged(top, true);
    }

    /// <summary>
    /// Makes one object and, by recursion, its children. For a template instance the template is
    /// built first and this entry's own properties are laid over it: settings replace the
    /// template's, components are merged by type, and children are added to those it has.
    /// </summary>
    private SceneObject BuildObject(JsonElement data, SceneObject? parent, string parentPath)
    {
        if (data.ValueKind != JsonValueKind.Object)
            throw new ContentException(_file, parentPath == "" ? null : parentPath, null, null, "expected an object description ({ \"name\": ... })");

        SceneObject obj;
        // Null at the top level, where there is no path to name yet.
        var where = parentPath == "" ? null : parentPath;
        var name = data.TryGetProperty("name", out var n) ? Text(n, where, "name") : null;
        if (data.TryGetProperty("template", out var tpl))
        {
            var path = Text(tpl, where == null ? name : Join(parentPath, name ?? "?"), "template");
            // Example: template A includes B and B includes A. The inner builder for B has the
            // chain [A, B], finds A in it, and reports "A → B → A".
            var chain = _chain.Append(path).ToList();
            if (_chain.Contains(path, StringComparer.Ordinal))
                throw new ContentException(_file, Join(parentPath, name ?? path), null, "template",
                    $"template \"{path}\" includes itself: {string.Join(" → ", chain)}");
            // Starting from a scene file the chain is empty, so 16 templates may nest and the 17th
            // is refused.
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
                // Only an error without an object path is wrapped, with the place that asked for
                // the template added; one that already names an object passes through unchanged.
                throw new ContentException(_file, Join(parentPath, name ?? path), null, null, $"template \"{path}\" cannot be loaded: {e.Message}", e);
            }
            // The template's own references resolve inside the instance.
            var inner = new SceneBuilder(_engine, template.File, chain);
            try
            {
                obj = inner.BuildObject(template.Root, null, "");
                inner._tops.Add(obj);
                // Resolved before the outer file goes on, and before the instance gets its new
                // name or parent, so the template's references do not depend on where it is used.
                inner.ResolveFixups();
            }
            finally
            {
                // Whatever the inner build made is ours to clean up if the file fails.
                _built.AddRange(inner._built);
            }
            // The instance's objects have just joined _built, so this count includes them.
            CountObject(Join(parentPath, name ?? path));
            if (name != null) obj.Name = name;
        }
        else
        {
            // Made unregistered and marked as under construction, so it stays dormant until
            // Activate clears the mark.
            obj = new SceneObject(_engine, name ?? "SceneObject", register: false) { _constructing = true };
            _built.Add(obj);
            CountObject(Join(parentPath, obj.Name));
        }

        // Uses the final name, which for an instance without a name of its own is the one the
        // template's root gave.
        var objPath = Join(parentPath, obj.Name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        else _engine.RegisterRoot(obj);

        // Components and children are skipped here and read after the loop, so they find the
        // object's settings in place whatever the order in the file. Other unknown names are
        // errors, so a misspelt property does not pass in silence.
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
                    obj.Transform.LocalPosition = Within(ReadValue<Vector3>(prop.Value, objPath, null, "position"), objPath, "position");
                    break;
                case "rotation":
                    obj.Transform.LocalRotation = ReadValue<Quaternion>(prop.Value, objPath, null, "rotation");
                    break;
                case "scale":
                    // A single number means the same scale on all axes: 2 becomes [2, 2, 2].
                    obj.Transform.LocalScale = Within(prop.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadValue<float>(prop.Value, objPath, null, "scale"))
                        : ReadValue<Vector3>(prop.Value, objPath, null, "scale"), objPath, "scale");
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

    /// <summary>Farthest an object may be placed from its parent, and the largest it may be scaled, in metres.</summary>
    public const float MaxExtent = 10_000f;

    /// <summary>Most objects one file may build, those of its templates included; a level has about a hundred.</summary>
    public const int MaxObjects = 10_000;

    // A world of 10 km holds every level many times over; past it the simulation's tree of bodies fails, and the
    // camera and the shadows lose their precision.
    private Vector3 Within(Vector3 v, string objPath, string field)
    {
        // Each axis is tested by itself, on the local value. A position of 20000 gets past
        // ReadValue, whose limit is a million, and is refused here.
        if (MathF.Abs(v.X) <= MaxExtent && MathF.Abs(v.Y) <= MaxExtent && MathF.Abs(v.Z) <= MaxExtent) return v;
        throw new ContentException(_file, objPath, null, field,
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"expected each of [x, y, z] within ±{MaxExtent:N0}, found [{v.X:G6}, {v.Y:G6}, {v.Z:G6}]"));
    }

    private void CountObject(string objPath)
    {
        // Called after the object is in _built, so the 10,000th still passes and the 10,001st
        // throws.
        if (_built.Count > MaxObjects)
            throw new ContentException(_file, objPath, null, null,
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the file builds more than {MaxObjects:N0} objects; a level or a screen has a few hundred at most"));
    }

    private int ReadLayer(JsonElement v, string objPath)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A fraction such as 3.5 fails TryGetInt32 and is refused like 32 or -1.
            if (v.TryGetInt32(out var i) && i is >= 0 and <= 31) return i;
            throw new ContentException(_file, objPath, null, "layer", $"expected a layer number from 0 to 31 or a layer name, found {Describe(v)}");
        }
        if (v.ValueKind != JsonValueKind.String)
            throw new ContentException(_file, objPath, null, "layer", $"expected a layer number from 0 to 31 or a layer name, found {Describe(v)}");
        var name = v.GetString()!;
        // Text is always looked up as a name, so "3" in quotes means a layer called 3, not layer
        // number 3.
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
        // Only the exact type is reused; a component of a derived type does not count, and a new
        // one is added beside it. Fields the entry leaves out keep the values the template gave.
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
                // Covers a type with no usable constructor, an abstract one, and a constructor
                // that throws; in the last case the inner exception holds the real message.
                throw new ContentException(_file, objPath, typeName, null, $"{type.Name} cannot be made from content: {(e.InnerException ?? e).Message}", e);
            }
            component = obj.AddComponent(made);
        }
        _current = obj;
        // Listed once however many entries touch it. A component taken over from a template is
        // listed here too, so CheckComponents sees it with the overriding values.
        if (!_components.Contains(component)) _components.Add(component);

        foreach (var prop in data.EnumerateObject())
        {
            if (prop.Name == "type") continue;
            // The names "type" and "enabled" are taken before the field lookup, so a component
            // field of either name cannot be set from content.
            if (prop.Name == "enabled")
            {
                component.Enabled = ReadValue<bool>(prop.Value, objPath, typeName, "enabled");
                continue;
            }
            var field = FieldAccess.Find(type, prop.Name)
                ?? throw new ContentException(_file, objPath, typeName, prop.Name, $"{type.Name} has no field \"{prop.Name}\" that content can set");
            var value = Convert(prop.Value, field.FieldType, objPath, typeName, prop.Name, component, field, MayBeNull(field));
            // For Deferred the field is left as it is, and the fixup recorded by Convert supplies
            // the object later. An explicit null is written, which clears a reference set by the
            // template.
            if (value is not Deferred) field.SetValue(component, value);
        }
    }

    private static string Join(string parent, string name) => parent == "" ? name : parent + "/" + name;
}

namespace Blastyard.Engine.Core;

// Finding objects: the top-level objects in order and every live object under them.
public sealed partial class GameEngine
{
    /// <summary>Keeps the object's top-level ancestor across scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoads = true;

    internal void RegisterRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void UnregisterRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Every live object, depth first from the top-level objects in order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root))
                yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.SceneObject))
                yield return d;
    }

    /// <summary>The first live component of the type on an active object, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (includeInactive || o.ActiveInHierarchy) list.AddRange(o.GetComponents<T>());
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>A top-level object by name, or an object by "/"-path from a top-level object.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }
}

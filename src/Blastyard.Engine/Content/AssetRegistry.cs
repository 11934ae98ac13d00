namespace Blastyard.Engine.Content;

/// <summary>Named assets (sound clips, meshes, materials, sprites, fonts) that content files refer to by name.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type, string), object> _assets = new();
    private readonly Dictionary<Type, Func<string, object?>> _providers = new();

    /// <summary>Registers an asset under a name for its type.</summary>
    public void Register<T>(string name, T asset) where T : class => _assets[(typeof(T), name)] = asset;

    /// <summary>Registers a function that makes assets of a type on first request (its results are kept).</summary>
    public void RegisterProvider<T>(Func<string, T?> provider) where T : class => _providers[typeof(T)] = provider;

    public bool IsAssetType(Type t) => _providers.ContainsKey(t) || _assets.Keys.Any(k => k.Item1 == t);

    public bool TryGet(Type type, string name, out object asset)
    {
        if (_assets.TryGetValue((type, name), out asset!)) return true;
        if (_providers.TryGetValue(type, out var provider) && provider(name) is { } made)
        {
            _assets[(type, name)] = made;
            asset = made;
            return true;
        }
        foreach (var kv in _assets)
            if (type.IsAssignableFrom(kv.Key.Item1) && kv.Key.Item2 == name) { asset = kv.Value; return true; }
        return false;
    }

    public T Get<T>(string name) where T : class =>
        TryGet(typeof(T), name, out var a) ? (T)a : throw new KeyNotFoundException($"No {typeof(T).Name} asset named \"{name}\".");

    public T? Find<T>(string name) where T : class => TryGet(typeof(T), name, out var a) ? (T)a : null;

    /// <summary>Names of the registered assets of a type (for error messages and tools).</summary>
    public IEnumerable<string> NamesOf(Type type) => _assets.Keys.Where(k => type.IsAssignableFrom(k.Item1)).Select(k => k.Item2).OrderBy(n => n);
}

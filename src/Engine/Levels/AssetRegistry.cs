namespace Emberfall.Engine.Levels;

/// <summary>Named assets (meshes, materials, clips, sounds, controllers) that level data refers to by name.</summary>
public sealed class AssetRegistry
{
    readonly Dictionary<(Type, string), object> assets = new();
    readonly HashSet<object> registered = new(ReferenceEqualityComparer.Instance);

    public void Register<T>(string name, T asset) where T : class
    {
        if (assets.TryGetValue((typeof(T), name), out object? previous)) registered.Remove(previous);
        assets[(typeof(T), name)] = asset;
        registered.Add(asset);
    }

    /// <summary>Registers everything another registry holds, in the order it was registered there, as if one by one.</summary>
    public void Add(AssetRegistry other)
    {
        foreach (((Type, string) key, object asset) in other.assets)
        {
            if (assets.TryGetValue(key, out object? previous)) registered.Remove(previous);
            assets[key] = asset;
            registered.Add(asset);
        }
    }

    public T? Get<T>(string name) where T : class => assets.TryGetValue((typeof(T), name), out object? a) ? (T)a : null;

    public bool TryGet(Type type, string name, out object? asset) => assets.TryGetValue((type, name), out asset);

    /// <summary>Whether an object is one of the registered assets; copies of templates share these.</summary>
    public bool Contains(object asset) => registered.Contains(asset);

    /// <summary>The registered names of one kind, for error messages that list the valid ones.</summary>
    public IEnumerable<string> NamesOf(Type type)
    {
        foreach (var key in assets.Keys)
            if (key.Item1 == type) yield return key.Item2;
    }
}

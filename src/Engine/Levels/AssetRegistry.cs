namespace Emberfall.Engine.Levels;

/// <summary>Named assets (meshes, materials, clips, sounds, controllers) that level data refers to by name.</summary>
public sealed class AssetRegistry
{
    readonly Dictionary<(Type, string), object> assets = new();

    public void Register<T>(string name, T asset) where T : class => assets[(typeof(T), name)] = asset;

    public T? Get<T>(string name) where T : class => assets.TryGetValue((typeof(T), name), out object? a) ? (T)a : null;

    public bool TryGet(Type type, string name, out object? asset) => assets.TryGetValue((type, name), out asset);

    /// <summary>The registered names of one kind, for error messages that list the valid ones.</summary>
    public IEnumerable<string> NamesOf(Type type)
    {
        foreach (var key in assets.Keys)
            if (key.Item1 == type) yield return key.Item2;
    }
}

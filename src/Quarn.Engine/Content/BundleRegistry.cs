namespace QuarnEngine.Content;

/// <summary>
/// The content bundles one world has loaded and not unloaded, in load order. <see cref="ContentBundle.LoadedBundles"/>
/// reads the current world's; when the world ends, its bundles are unloaded with it.
/// </summary>
public sealed class BundleRegistry
{
    private readonly List<ContentBundle> loaded = [];

    internal BundleRegistry() { }

    /// <summary>Bundles loaded and not unloaded, in load order.</summary>
    public IReadOnlyList<ContentBundle> Loaded => loaded;

    /// <summary>Raised by <see cref="ContentBundle.Unload"/> with its objects, so hosts can free what they made from them.</summary>
    public event Action<ContentBundle, IReadOnlyList<object>>? ObjectsUnloaded;

    internal void Add(ContentBundle bundle) => loaded.Add(bundle);

    internal void Remove(ContentBundle bundle) => loaded.Remove(bundle);

    internal void RaiseUnloaded(ContentBundle bundle, IReadOnlyList<object> objects) => ObjectsUnloaded?.Invoke(bundle, objects);

    /// <summary>Unloads every bundle (their loaded objects stay usable) and forgets the handlers.</summary>
    internal void Clear()
    {
        foreach (var bundle in loaded.ToArray())
            bundle.Unload(false);
        loaded.Clear();
        ObjectsUnloaded = null;
    }
}

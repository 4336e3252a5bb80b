using QuarnEngine.Audio;

namespace QuarnEngine.Content;

/// <summary>
/// A content bundle: one file of named assets (templates, textures, sprite atlases, texts, sounds, fonts), built by
/// the content builder (format in docs/content.md). A file that is truncated, damaged or hostile loads as no
/// bundle, with a log line; loading only reads, it never writes anything. Main thread only, except where noted.
/// </summary>
public sealed class ContentBundle : IAssetSource
{
    private readonly Dictionary<(ContentKind Kind, string Name), byte[]> entries;
    private readonly Dictionary<(Type Type, string Name), object> cache = [];
    private BundleRegistry? registry;
    private readonly HashSet<(Type Type, string Name)> refused = [];

    private ContentBundle(string name, string origin, Dictionary<(ContentKind, string), byte[]> entries)
    {
        Name = name;
        Origin = origin;
        this.entries = entries;
    }

    /// <summary>
    /// Raised by <see cref="Unload"/> of a bundle of the current world with its objects, so hosts can free what they
    /// made from them (GPU textures, sound buffers).
    /// </summary>
    public static event Action<ContentBundle, IReadOnlyList<object>>? ObjectsUnloaded
    {
        add => World.Require().Bundles.ObjectsUnloaded += value;
        remove
        {
            if (World.Current is { } world)
                world.Bundles.ObjectsUnloaded -= value;
        }
    }

    /// <summary>Bundles the current world loaded and not unloaded, in load order; empty on a thread that runs no world.</summary>
    public static IReadOnlyList<ContentBundle> LoadedBundles => World.Current?.Bundles.Loaded ?? [];

    /// <summary>The bundle's name, as stored in its file.</summary>
    public string Name { get; }

    /// <summary>The file it was loaded from (or the name given to <see cref="LoadFromMemory"/>).</summary>
    public string Origin { get; }

    /// <summary>True after <see cref="Unload"/>; it then answers every asset request with none.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Kinds and names of the assets it holds, in the file's order (by kind, then name).</summary>
    public IEnumerable<(ContentKind Kind, string Name)> Assets => entries.Keys.OrderBy(static k => k.Kind).ThenBy(static k => k.Name, StringComparer.Ordinal);

    /// <summary>Loads the bundle file at <paramref name="path"/> now. Null, with a log line, when it is missing or not a well-formed bundle.</summary>
    public static ContentBundle? LoadFromFile(string path)
    {
        var bytes = ReadFile(path);
        return bytes == null ? null : Register(Parse(bytes, path));
    }

    /// <summary>Loads a bundle from its file's bytes. Null, with a log line, when they are not a well-formed bundle.</summary>
    public static ContentBundle? LoadFromMemory(byte[] bytes, string origin = "memory")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Register(Parse(bytes, origin));
    }

    /// <summary>
    /// Loads the bundle file in the background: reading and checking run on a worker thread, the bundle is
    /// registered on the main thread at the start of a frame. Yield the request in a routine, or read
    /// <see cref="ContentBundleRequest.Bundle"/> once it is done (null when the file gave no bundle).
    /// </summary>
    public static ContentBundleRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new ContentBundleRequest();
        var dispatcher = World.Current?.Dispatcher;
        if (dispatcher == null)
        {
            // no frame loop to finish on: finish here
            request.Complete(LoadFromFile(path));
            return request;
        }
        Task.Run(() =>
        {
            ContentBundle? bundle = null;
            try
            {
                var bytes = ReadFile(path);
                if (bytes != null)
                    bundle = Parse(bytes, path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, $"loading bundle '{path}'");
            }
            dispatcher.Post(() => request.Complete(Register(bundle)));
        });
        return request;
    }

    /// <summary>A copy of the stored bytes of an asset (inflated), or null when there is none.</summary>
    public byte[]? GetBytes(ContentKind kind, string name) => entries.TryGetValue((kind, name), out var bytes) ? (byte[])bytes.Clone() : null;

    /// <summary>True when the bundle holds an asset of that kind and name.</summary>
    public bool Contains(ContentKind kind, string name) => entries.ContainsKey((kind, name));

    /// <summary>
    /// The asset named <paramref name="name"/> as a <see cref="Template"/>, <see cref="Sprite"/> (a sprite of one of
    /// the bundle's atlases, or a whole texture), <see cref="SpriteAtlas"/>, <see cref="TextAsset"/>,
    /// <see cref="AudioClip"/>, <see cref="Texture"/> or <see cref="FontAsset"/>. Each asset is made once and then
    /// shared. Null when there is none (an asset that does not decode is logged).
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(typeof(T), name) as T;

    /// <summary>Every sprite of the atlas or texture named <paramref name="name"/>; empty when there is none.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string name)
    {
        if (LoadAsset<SpriteAtlas>(name) is { } atlas)
            return [.. atlas.SpriteNames.Order(StringComparer.Ordinal).Select(n => atlas.GetSprite(n)!)];
        return LoadAsset<Sprite>(name) is { } sprite ? [sprite] : [];
    }

    /// <summary>
    /// Unloads the bundle: it leaves <see cref="LoadedBundles"/> and answers no more requests. With
    /// <paramref name="unloadAllLoadedObjects"/> the assets made from it are unloaded too: its templates make no more
    /// clones, its sounds stop and play no more, and <see cref="ObjectsUnloaded"/> lets hosts free the rest.
    /// Without it, assets already loaded stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        registry?.Remove(this);
        entries.Clear();
        refused.Clear();
        var objects = cache.Values.Distinct(ReferenceEqualityComparer.Instance).ToList();
        cache.Clear();
        if (!unloadAllLoadedObjects)
            return;
        foreach (var o in objects)
        {
            if (o is Template t)
                t.IsUnloaded = true;
            else if (o is AudioClip clip)
                clip.Unload();
        }
        try
        {
            registry?.RaiseUnloaded(this, objects!);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(ObjectsUnloaded)} handler of bundle '{Name}'");
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"bundle {Name} ({Origin})";

    object? IAssetSource.FindAsset(Type type, string name) => LoadAsset(type, name);

    internal object? LoadAsset(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUnloaded)
            return null;
        if (cache.TryGetValue((type, name), out var hit))
            return hit;
        // an asset that did not decode is not decoded (and logged) again on every look-up
        if (refused.Contains((type, name)))
            return null;
        object? made;
        try
        {
            made = Make(type, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // whatever a damaged asset does to its decoder, the caller hears "none", as documented
            Log.Error($"{type.Name} '{name}' of bundle '{Name}' does not load: {e.Message}");
            made = null;
        }
        if (made != null)
            cache[(type, name)] = made;
        else if (type != typeof(Sprite) && KindOf(type) is { } kind && entries.ContainsKey((kind, name)))
            refused.Add((type, name));
        return made;
    }

    private object? Make(Type type, string name)
    {
        if (type == typeof(Sprite))
        {
            foreach (var (kind, atlasName) in Assets)
            {
                if (kind == ContentKind.SpriteAtlas && LoadAsset<SpriteAtlas>(atlasName) is { } atlas && atlas.GetSprite(name) is { } s)
                    return s;
            }
            return LoadAsset<Texture>(name) is { } texture ? new Sprite(name, texture) : null;
        }
        var key = KindOf(type);
        if (key == null || !entries.TryGetValue((key.Value, name), out var bytes))
            return null;
        string what = $"{key} '{name}' of bundle '{Name}'";
        switch (key.Value)
        {
            case ContentKind.Template:
                return Template.Parse(name, Text(bytes), this);
            case ContentKind.Texture:
                return Texture.Decode(name, bytes);
            case ContentKind.Text:
                return new TextAsset(name, bytes);
            case ContentKind.Audio:
                return AudioClip.Decode(name, bytes);
            case ContentKind.Font:
                return new FontAsset(name, bytes);
            case ContentKind.SpriteAtlas:
                var json = Text(bytes);
                var textureName = AtlasFile.TextureName(json, name);
                if (textureName == null)
                    return null;
                if (LoadAsset<Texture>(textureName) is not { } atlasTexture)
                {
                    Log.Warning($"{what} names texture '{textureName}', which the bundle does not hold as an image");
                    return null;
                }
                return AtlasFile.Read(json, name, atlasTexture);
            default:
                return null;
        }
    }

    internal static ContentKind? KindOf(Type type) =>
        type == typeof(Template) ? ContentKind.Template
        : type == typeof(Texture) ? ContentKind.Texture
        : type == typeof(SpriteAtlas) ? ContentKind.SpriteAtlas
        : type == typeof(TextAsset) ? ContentKind.Text
        : type == typeof(AudioClip) ? ContentKind.Audio
        : type == typeof(FontAsset) ? ContentKind.Font
        : null;

    private static string Text(byte[] bytes) => new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    private static byte[]? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"no bundle at '{path}': the file does not exist");
                return null;
            }
            if (info.Length > ContentBundleFormat.MaxFileBytes)
            {
                Log.Error($"no bundle from '{path}': {info.Length} bytes is more than the {ContentBundleFormat.MaxFileBytes} a bundle may have");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"no bundle from '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Safe on any thread: touches nothing shared.</summary>
    private static ContentBundle? Parse(byte[] bytes, string origin)
    {
        var parsed = ContentBundleReader.TryRead(bytes, out var error);
        if (parsed == null)
        {
            Log.Error($"no bundle from '{origin}': {error}");
            return null;
        }
        return new ContentBundle(parsed.Name, origin, parsed.Entries);
    }

    /// <summary>Enters the bundle in the current world's registry; with no world (tools) it stays unregistered.</summary>
    private static ContentBundle? Register(ContentBundle? bundle)
    {
        if (bundle != null && World.Current is { } world)
        {
            bundle.registry = world.Bundles;
            world.Bundles.Add(bundle);
        }
        return bundle;
    }
}

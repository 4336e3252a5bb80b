using QuarnEngine.Audio;

namespace QuarnEngine.Content;

/// <summary>
/// The built-in resources shipped with the app: files under <see cref="Root"/> ("Resources" beside the executable),
/// loaded by a path without extension such as "Prefab/__Plugin/GDPR/PanelGDPR", "Copy/copy_ENG" or
/// "Audio/SFX_OKButton". Which files a kind reads is in docs/content.md. Loaded assets are kept and shared. A world
/// created with a folder of its own (<see cref="WorldOptions.ResourcesFolder"/>) loads from that folder on its thread.
/// </summary>
public static class Resources
{
    // keyed by the folder too: worlds with folders of their own share the cache without seeing each other's files
    private static readonly Dictionary<(string Root, Type Type, string Path), object> cache = [];
    private static readonly Lock cacheLock = new();
    private static string? root;

    /// <summary>File endings tried, in order, for each kind of asset.</summary>
    private static readonly Dictionary<Type, string[]> extensions = new()
    {
        [typeof(Template)] = [".template.json"],
        [typeof(TextAsset)] = [".json", ".txt", ".csv", ".bytes"],
        [typeof(AudioClip)] = [".wav", ".ogg"],
        [typeof(Texture)] = [".png", ".jpg", ".jpeg"],
        [typeof(Sprite)] = [".png", ".jpg", ".jpeg"],
        [typeof(SpriteAtlas)] = [".atlas.json"],
        [typeof(FontAsset)] = [".ttf", ".otf"],
    };

    static Resources() => ClassState.Register(typeof(Resources), Reset);

    internal static IAssetSource Source { get; } = new ResourceSource();

    /// <summary>
    /// The folder of the resources: the current world's own when it was given one, else the process's, "Resources"
    /// beside the executable unless set (tests, tools). Setting sets the process's and forgets what was loaded.
    /// </summary>
    public static string Root
    {
        get => World.Current?.ResourcesFolder ?? ProcessRoot;
        set
        {
            root = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            Clear();
        }
    }

    /// <summary>
    /// The resource at <paramref name="path"/> ("/"-separated, no extension) as a <see cref="Template"/>,
    /// <see cref="TextAsset"/>, <see cref="AudioClip"/>, <see cref="Texture"/>, <see cref="Sprite"/> (a whole
    /// image), <see cref="SpriteAtlas"/> or <see cref="FontAsset"/>; null when there is none. A path that leaves
    /// the resources folder is refused with a log line.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    /// <summary>True when a resource of that kind exists at <paramref name="path"/>.</summary>
    public static bool Exists<T>(string path) where T : class => Exists(typeof(T), path);

    /// <summary>
    /// Loads the template at <paramref name="path"/> and every built-in resource it names (pictures decoded to
    /// pixels, sounds to samples), so that instantiating it later reads and decodes no file. Safe on a worker
    /// thread: a start-up reads its first scene this way while the window opens (a thread with no world reads the
    /// process's folder). Null as <see cref="Load{T}"/> is.
    /// </summary>
    public static Template? Preload(string path)
    {
        var template = Load<Template>(path);
        template?.LoadResources();
        return template;
    }

    private static string ProcessRoot => root ??= Path.Combine(AppContext.BaseDirectory, "Resources");

    internal static bool Exists(Type type, string path) => FindFile(Root, type, path, quiet: true) != null;

    /// <summary>Forgets every loaded resource; the next load reads the files again.</summary>
    public static void Clear()
    {
        lock (cacheLock)
            cache.Clear();
    }

    /// <summary>Back to the folder beside the executable, with nothing loaded.</summary>
    internal static void Reset()
    {
        root = null;
        Clear();
    }

    internal static object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rootPath = Root;
        lock (cacheLock)
        {
            if (cache.TryGetValue((rootPath, type, path), out var hit))
                return hit;
        }
        var file = FindFile(rootPath, type, path, quiet: false);
        if (file == null)
            return null;
        object? made;
        try
        {
            made = Make(type, path, file);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"resource '{path}' could not be read: {e.Message}");
            return null;
        }
        if (made != null)
        {
            // two threads that read the same file at once share the first copy kept
            lock (cacheLock)
            {
                if (!cache.TryAdd((rootPath, type, path), made))
                    made = cache[(rootPath, type, path)];
            }
        }
        return made;
    }

    private static object? Make(Type type, string path, string file)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (type == typeof(Template))
            return Template.Parse(name, File.ReadAllText(file), Source);
        if (type == typeof(TextAsset))
            return new TextAsset(name, File.ReadAllBytes(file));
        if (type == typeof(AudioClip))
            return AudioClip.Decode(name, File.ReadAllBytes(file));
        if (type == typeof(FontAsset))
            return new FontAsset(name, File.ReadAllBytes(file));
        if (type == typeof(Texture))
            return Texture.Decode(name, File.ReadAllBytes(file));
        if (type == typeof(Sprite))
            return Load<Texture>(path) is { } t ? new Sprite(name, t) : null;
        if (type == typeof(SpriteAtlas))
        {
            var json = File.ReadAllText(file);
            var textureName = AtlasFile.TextureName(json, name);
            if (textureName == null)
                return null;
            // the atlas image sits beside the atlas file
            int slash = path.LastIndexOf('/');
            var texturePath = slash < 0 ? textureName : path[..(slash + 1)] + textureName;
            if (Load<Texture>(texturePath) is not { } texture)
            {
                Log.Warning($"resource atlas '{path}' names texture '{textureName}', which is not an image beside it");
                return null;
            }
            return AtlasFile.Read(json, name, texture);
        }
        return null;
    }

    private static string? FindFile(string rootPath, Type type, string path, bool quiet)
    {
        if (!extensions.TryGetValue(type, out var endings))
        {
            if (!quiet)
                Log.Warning($"resources hold no {type.Name} assets");
            return null;
        }
        if (!IsRelativePath(path))
        {
            if (!quiet)
                Log.Warning($"resource path '{path}' refused: it must be a relative '/'-separated path without '..'");
            return null;
        }
        var basePath = Path.GetFullPath(Path.Combine(rootPath, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!basePath.StartsWith(rootPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        foreach (var ending in endings)
        {
            var candidate = basePath + ending;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsRelativePath(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            return false;
        foreach (var part in path.Split('/'))
        {
            if (part is "" or "." or "..")
                return false;
        }
        return true;
    }

    private sealed class ResourceSource : IAssetSource
    {
        public object? FindAsset(Type type, string name) => Load(type, name);
    }
}

namespace QuarnEngine.Content;

/// <summary>
/// An object template: a tree of scene objects with their components and member values, read from JSON (see
/// docs/content.md) or copied from a live object. <see cref="Instantiate(SceneObject?, string?)"/> makes a clone
/// whose references to objects and components of the template point into the clone.
/// </summary>
public sealed class Template
{
    internal Template(string name, TemplateNode root, int nodeCount, IAssetSource? source)
    {
        Name = name;
        Root = root;
        NodeCount = nodeCount;
        Source = source;
    }

    /// <summary>The asset name of the template.</summary>
    public string Name { get; }

    /// <summary>The name a clone gets when none is given: the root object's name.</summary>
    public string RootName => Root.Name;

    /// <summary>True once the bundle it came from was unloaded with its objects; it then makes no more clones.</summary>
    public bool IsUnloaded { get; internal set; }

    internal TemplateNode Root { get; }

    internal int NodeCount { get; }

    internal IAssetSource? Source { get; }

    /// <summary>
    /// Reads a template from JSON. Null, with a log line saying why, when the JSON is not a template or names a
    /// component type that is not in the <see cref="ComponentRegistry"/>.
    /// </summary>
    public static Template? Parse(string name, string json) => Parse(name, json, null);

    internal static Template? Parse(string name, string json, IAssetSource? source)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        var root = TemplateParser.Parse(name, json);
        return root == null ? null : new Template(name, root, Count(root), source);
    }

    /// <summary>
    /// A template copied from a live object and everything below it: components of any type with a public
    /// parameterless constructor, with their settable members. References into the copied tree are remapped in
    /// every clone; references outside it are kept.
    /// </summary>
    public static Template FromObject(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        var root = LiveCapture.Capture(original, out int count);
        return new Template(original.Name, root, count, null);
    }

    /// <summary>Reads the built-in resources the template's members name into their cache; answers how many were found.</summary>
    internal int LoadResources()
    {
        int found = 0;
        var pending = new Stack<TemplateNode>();
        pending.Push(Root);
        while (pending.TryPop(out var node))
        {
            foreach (var component in node.Components)
            {
                foreach (var (_, value) in component.Fields)
                    found += value.LoadResources();
            }
            foreach (var child in node.Children)
                pending.Push(child);
        }
        return found;
    }

    /// <summary>
    /// Clones the template under <paramref name="parent"/> (null: at the root), named <paramref name="name"/>
    /// (null keeps the template's root name). Members are set before any behaviour of the clone wakes up.
    /// Null, with a log line, when the template was unloaded.
    /// </summary>
    public SceneObject? Instantiate(SceneObject? parent = null, string? name = null)
    {
        if (IsUnloaded)
        {
            Log.Error($"template '{Name}' was unloaded with its bundle; no clone made");
            return null;
        }
        return TemplateBuilder.Build(this, parent, name);
    }

    /// <summary>Same as <c>template.Instantiate(parent, name)</c>.</summary>
    public static SceneObject? Instantiate(Template template, SceneObject? parent, string? name)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent, name);
    }

    /// <summary>Clones a live object and everything below it (see <see cref="FromObject"/>).</summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent = null, string? name = null) =>
        TemplateBuilder.Build(FromObject(original), parent, name);

    private static int Count(TemplateNode node)
    {
        int n = 1;
        foreach (var c in node.Children)
            n += Count(c);
        return n;
    }
}

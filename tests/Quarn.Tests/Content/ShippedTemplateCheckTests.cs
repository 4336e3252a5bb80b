using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;

namespace QuarnTests.Content;

/// <summary>
/// Every template the content ships, loaded as the game loads it (from its built bundle beside the other bundles,
/// or from the resources) against the real registered components: a component type that is not registered, a
/// field the component does not have (a rename on one side only), a value that does not fit, a reference that
/// points nowhere or an asset that is not shipped is logged by the reader and fails here, naming the template.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ShippedTemplateCheckTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ShippedTemplateCheckTests()
    {
        StartupComponents.Register();
        Resources.Root = Path.Combine(Content, "resources");
        foreach (var file in Directory.EnumerateFiles(ServerBundles).Where(f => Path.GetExtension(f).Length == 0))
            Assert.NotNull(ContentBundle.LoadFromFile(file));
    }

    public void Dispose() => host.Dispose();

    private static string Content => Path.GetDirectoryName(UI.ShippedTemplatesTests.Bundles)!;

    // the bundles the builder made for the backend, the newest version
    private static string ServerBundles
    {
        get
        {
            var live = Path.Combine(Path.GetDirectoryName(Content)!, "artifacts", "content", "server", "android", "live");
            return Directory.GetDirectories(live).OrderBy(static d => Version.TryParse(Path.GetFileName(d), out var v) ? v : new Version()).Last();
        }
    }

    /// <summary>Each shipped template as "bundle/name", or "resources/path" for the built-in ones.</summary>
    public static TheoryData<string> ShippedTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var bundle in Directory.EnumerateDirectories(Path.Combine(Content, "bundles")).Order(StringComparer.Ordinal))
        {
            foreach (var file in Directory.EnumerateFiles(bundle, "*.template.json").Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(bundle) + "/" + Path.GetFileName(file)[..^".template.json".Length]);
        }
        var resources = Path.Combine(Content, "resources");
        foreach (var file in Directory.EnumerateFiles(resources, "*.template.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add("resources/" + Path.GetRelativePath(resources, file).Replace('\\', '/')[..^".template.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Template_LoadsCleanly_AgainstTheRealComponents(string shipped)
    {
        using var log = new LogCapture();
        int slash = shipped.IndexOf('/', StringComparison.Ordinal);
        string where = shipped[..slash], name = shipped[(slash + 1)..];

        var template = where == "resources"
            ? Resources.Load<Template>(name)
            : ContentBundle.LoadedBundles.Single(b => b.Name == where).LoadAsset<Template>(name);
        var made = template?.Instantiate();

        Assert.NotNull(made);
        Assert.Empty(log.Lines.Where(static l => l.Level >= LogLevel.Warning).Select(static l => l.Text));
        SceneObject.Destroy(made);
    }

    [Fact]
    public void TheCheck_SeesEveryKindOfShippedTemplate() =>
        Assert.Superset(new HashSet<string> { "prefab_popup", "prefab_hud", "prefab_panel", "resources" },
            ShippedTemplates().Select(static row => row.Data[..row.Data.IndexOf('/', StringComparison.Ordinal)]).ToHashSet());
}

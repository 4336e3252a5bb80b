/*
 * Feeds mutated bytes to the content readers and fails on an exception or, for bundles, on too
 * much allocation. Each test gathers real inputs as seeds, lets Mutations.Of vary them and hands
 * every case to FuzzRun.Sample, which runs the check on one thread. The constructor registers the
 * test components and silences the log before any case runs, and Dispose restores the process-wide
 * log and unloads leftover bundles before the host goes.
 */
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.Tests.Content;
using QuarnTests.Fuzzing;
using Xunit;

namespace QuarnEngine.Tests.Fuzzing;

/// <summary>
/// Mutated bundles, templates and atlases: the readers give a value or a clear failure, never an exception, and a
/// small input never costs much memory. The inputs are the ones the build makes (the writer's bundles, the shipped
/// templates and atlas of content/). See docs/fuzzing.md for longer runs.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class ContentFuzzTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Taken by the field initializer, which runs before the constructor body sets Log.Output to
    /// null, so Dispose can put the earlier writer back.
    /// </summary>
    private readonly TextWriter? output = Log.Output;

    public ContentFuzzTests()
    {
        TestComponents.Register();
        Log.Output = null;
    }

    public void Dispose()
    {
        Log.Output = output;
        // Loops over a copy, so the loop stays valid if Unload changes the loaded set. A bundle
        // can still be loaded here when a case failed before its own Unload.
        foreach (var b in ContentBundle.LoadedBundles.ToArray())
            b.Unload(false);
        host.Dispose();
    }

    [Fact]
    public void MutatedBundle_LoadsOrIsRefused_AndEveryAssetLoadsOrIsNone()
    {
        var seeds = new[] { ContentBundleTests.SampleBundle(), ShippedAtlasBundle() };

        FuzzRun.Sample(Mutations.Of(seeds), bytes =>
        {
            // The counter covers the current thread only, which fits because the case loads and
            // unloads entirely on it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var bundle = ContentBundle.LoadFromMemory(bytes, "fuzz");
            if (bundle != null)
            {
                // Each name is requested as every kind below, whatever kind it was stored as, so
                // mismatched requests are covered too. The results are discarded, since a null is
                // as acceptable as a value.
                foreach (var (_, name) in bundle.Assets.ToList())
                {
                    _ = bundle.LoadAllSprites(name);
                    _ = bundle.LoadAsset<Template>(name)?.Instantiate();
                    _ = bundle.LoadAsset<TextAsset>(name)?.Text;
                    _ = bundle.LoadAsset<QuarnEngine.Audio.AudioClip>(name);
                    _ = bundle.LoadAsset<FontAsset>(name);
                }
                bundle.Unload(true);
            }
            // The limit is 64 MiB plus 1100 bytes per input byte: a 1000-byte input may allocate
            // 67,108,864 + 1,100,000 = 68,208,864 bytes.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // what a bundle may cost: its own size many times over for decoding, never the format's caps
            Assert.InRange(allocated, 0, 64L * 1024 * 1024 + 1100L * bytes.Length);
        });
    }

    [Fact]
    public void MutatedTemplate_IsATemplateOrRefused_AndItsClonesBuild()
    {
        // At most twelve shipped templates are used, and TemplateJson is appended after the Take,
        // so it is a seed however many files exist.
        var seeds = Directory.GetFiles(Path.Combine(RepoRoot(), "content"), "*.template.json", SearchOption.AllDirectories)
            .Take(12).Select(File.ReadAllBytes).Append(System.Text.Encoding.UTF8.GetBytes(TemplateJson)).ToArray();

        FuzzRun.Sample(Mutations.Of(seeds), bytes =>
        {
            var template = Template.Parse("fuzz", Mutations.Text(bytes));
            if (template != null)
                SceneObject.DestroyImmediate(template.Instantiate());
        });
    }

    private const string TemplateJson = """
        { "format": 1, "root": { "name": "R", "components": [ { "type": "Panel", "fields": {
            "Title": "t", "count": 3, "Speed": 1.5, "Flag": true, "Mode": "Busy", "Tint": "#FF000080", "Offset": [1, 2],
            "Target": { "object": "Body" }, "Labels": [ { "object": "Body" } ],
            "OnClick": [ { "object": "", "method": "Close" }, { "object": "", "component": "Panel", "method": "Open", "argument": "shop" } ] } } ],
          "children": [ { "name": "Body", "components": [ { "type": "Tag", "fields": { "Text": "x", "Size": 2 } } ] } ] } }
        """;

    /// <summary>
    /// Stores the texture plain and the atlas description compressed, so mutations reach both forms
    /// of entry.
    /// </summary>
    private static byte[] ShippedAtlasBundle()
    {
        var atlas = Path.Combine(RepoRoot(), "content", "bundles", "atlas");
        var writer = new ContentBundleWriter("atlas");
        writer.Add(ContentKind.Texture, "PopupSheet", File.ReadAllBytes(Path.Combine(atlas, "PopupSheet.png")));
        writer.Add(ContentKind.SpriteAtlas, "Popup", File.ReadAllBytes(Path.Combine(atlas, "Popup.atlas.json")), compress: true);
        return writer.ToArray();
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Quarn.slnx, so the result
    /// doesn't depend on the working directory. Throws when the root is passed without finding it.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no Quarn.slnx above {AppContext.BaseDirectory}");
    }
}

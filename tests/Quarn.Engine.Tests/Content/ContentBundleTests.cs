/*
 * Packs small assets into a bundle in memory, loads it back from bytes, from a file or in the
 * background, and checks what comes out by name and type. SampleBundle supplies the usual input: a
 * template whose Panel refers to a sprite and a text in the same bundle, plus a sheet, an atlas, a
 * sound and a font. The remaining tests cover missing or damaged input, the two ways of unloading,
 * and the writer itself. Loaded bundles are listed in a static collection, so Dispose unloads what
 * a test leaves behind.
 */
using System.IO.Compression;
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Content;

/// <summary>
/// Loaded bundles, the ObjectsUnloaded event and the log are shared by the whole process, so these
/// tests must not overlap with others that use them.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class ContentBundleTests : IDisposable
{
    /// <summary>
    /// The Icon field names its sprite through the atlas, while Data names a text asset directly;
    /// the names must match the entries added in SampleBundle.
    /// </summary>
    private const string CardJson = """
        { "root": { "name": "Card", "components": [ { "type": "Panel", "fields": {
            "Icon": { "sprite": "Star", "atlas": "Icons" }, "Data": { "text": "Building" } } } ] } }
        """;
    /// <summary>
    /// Two 4x4 regions side by side cover the 8x4 sheet; only Star has a border.
    /// </summary>
    private const string AtlasJson = """
        { "texture": "IconsSheet", "sprites": [ { "name": "Star", "rect": [0, 0, 4, 4], "border": [1, 1, 1, 1] }, { "name": "Moon", "rect": [4, 0, 4, 4] } ] }
        """;

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-bundle-").FullName;

    /// <summary>
    /// The card's JSON names its component as "Panel", so the test component types are registered
    /// before a template is loaded.
    /// </summary>
    public ContentBundleTests() => TestComponents.Register();

    public void Dispose()
    {
        // Unload takes the bundle out of LoadedBundles, so the loop walks a copy. A bundle left
        // loaded would break the test that expects the list to be empty.
        foreach (var b in ContentBundle.LoadedBundles.ToArray())
            b.Unload(false);
        log.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Mixes compressed and plain entries, so that loading takes both routes. The font bytes are no
    /// real font: the tests only compare them, never parse them.
    /// </summary>
    internal static byte[] SampleBundle(string name = "sample")
    {
        var writer = new ContentBundleWriter(name);
        writer.Add(ContentKind.Template, "Card", System.Text.Encoding.UTF8.GetBytes(CardJson), compress: true);
        // left half red, right half blue
        writer.Add(ContentKind.Texture, "IconsSheet", TestPng.Make(8, 4, (x, _) => x < 4 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)));
        writer.Add(ContentKind.SpriteAtlas, "Icons", System.Text.Encoding.UTF8.GetBytes(AtlasJson), compress: true);
        writer.Add(ContentKind.Text, "Building", System.Text.Encoding.UTF8.GetBytes("""[{"id":1},{"id":2}]"""), compress: true);
        writer.Add(ContentKind.Audio, "Click", TestWav.Silence(0.1));
        writer.Add(ContentKind.Font, "Face", [1, 2, 3, 4]);
        return writer.ToArray();
    }

    [Fact]
    public void EveryKind_LoadsByName_AndIsMadeOnce()
    {
        var bundle = ContentBundle.LoadFromMemory(SampleBundle())!;

        var star = bundle.LoadAsset<Sprite>("Star")!;
        Assert.Equal(new Rect(0, 0, 4, 4), star.Region);
        Assert.Equal(new Border(1, 1, 1, 1), star.Border);
        Assert.Equal((byte)255, star.Texture.Pixels[0]);
        // Pixels are RGBA bytes, so index 4 * 4 + 2 = 18 is the blue channel of the fifth pixel,
        // the first one in the right half; index 0 above is the red of the left half.
        Assert.Equal((byte)255, star.Texture.Pixels[4 * 4 + 2]);
        // The same object must come back whether the sprite is asked for by its own name or
        // through its atlas.
        Assert.Same(star, bundle.LoadAsset<SpriteAtlas>("Icons")!.GetSprite("Star"));
        // The names come back sorted, although the atlas lists Star first.
        Assert.Equal(["Moon", "Star"], bundle.LoadAllSprites("Icons").Select(s => s.Name));
        // A texture can also be loaded as a sprite, which then covers the whole sheet.
        Assert.Equal(new Rect(0, 0, 8, 4), bundle.LoadAsset<Sprite>("IconsSheet")!.Region);
        Assert.Equal("""[{"id":1},{"id":2}]""", bundle.LoadAsset<TextAsset>("Building")!.Text);
        // 0.1 s at 8000 Hz is 800 frames. A missing clip would give the default tuple of zeros and
        // fail the comparison.
        Assert.Equal((1, 8000, 800), bundle.LoadAsset<AudioClip>("Click") is { } c ? (c.Channels, c.SampleRate, c.Frames) : default);
        Assert.Equal([1, 2, 3, 4], bundle.LoadAsset<FontAsset>("Face")!.Data);
        Assert.Same(bundle.LoadAsset<Texture>("IconsSheet"), bundle.LoadAsset<Texture>("IconsSheet"));
        Assert.Same(bundle.LoadAsset<Template>("Card"), bundle.LoadAsset<Template>("Card"));
        // The name exists but belongs to a sound, so asking for it as text gives null, just like
        // an unknown name.
        Assert.Null(bundle.LoadAsset<TextAsset>("Click"));
        Assert.Null(bundle.LoadAsset<Template>("Missing"));
        Assert.Contains(bundle, ContentBundle.LoadedBundles);
        Assert.Equal("sample", bundle.Name);
    }

    [Fact]
    public void TemplateOfABundle_FindsItsAssets_InItsOwnBundle()
    {
        var bundle = ContentBundle.LoadFromMemory(SampleBundle())!;

        var panel = bundle.LoadAsset<Template>("Card")!.Instantiate()!.GetComponent<Panel>()!;

        // Same, not Equal: the template's fields must hold the very objects the bundle hands out,
        // not second copies.
        Assert.Same(bundle.LoadAsset<Sprite>("Star"), panel.Icon);
        Assert.Same(bundle.LoadAsset<TextAsset>("Building"), panel.Data);
    }

    [Fact]
    public void MissingAsset_IsLoggedAndSkipped()
    {
        var writer = new ContentBundleWriter("lonely");
        writer.Add(ContentKind.Template, "Card", System.Text.Encoding.UTF8.GetBytes(CardJson));
        // This bundle holds the card alone, so neither reference can be resolved; instantiating
        // must still succeed, with the field left null and the sprite named in the log.
        var bundle = ContentBundle.LoadFromMemory(writer.ToArray())!;

        var panel = bundle.LoadAsset<Template>("Card")!.Instantiate()!.GetComponent<Panel>()!;

        Assert.Null(panel.Icon);
        Assert.True(log.Has("Sprite 'Icons/Star' was not found"));
    }

    [Fact]
    public void LoadFromFile_ReadsTheFile_AndWritesNothing()
    {
        var path = Path.Combine(folder, "sample");
        var bytes = SampleBundle();
        File.WriteAllBytes(path, bytes);
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories);

        var bundle = ContentBundle.LoadFromFile(path)!;
        // Asks for sprites under each asset name, whatever its kind, so that reading entries has a
        // chance to write something before the folder is compared with its earlier listing.
        foreach (var (kind, name) in bundle.Assets)
            _ = bundle.LoadAllSprites(name);

        Assert.Equal(path, bundle.Origin);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Null(ContentBundle.LoadFromFile(Path.Combine(folder, "absent")));
        Assert.True(log.Has("the file does not exist"));
    }

    [Fact]
    public void LoadInTheBackground_FinishesOnTheMainThread_AndCanBeYielded()
    {
        var path = Path.Combine(folder, "sample");
        File.WriteAllBytes(path, SampleBundle());
        int mainThread = Environment.CurrentManagedThreadId;
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();

        // The request is not done when the call returns, and stays so until the host runs frames;
        // that leaves time to attach the handler and start the waiting routine.
        var request = ContentBundle.LoadFromFileAsync(path);
        int? completedOn = null;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        waiter.Wait(request);

        Assert.False(request.IsDone);
        Assert.True(host.RunUntil(() => waiter.Result != null, 10));
        // File work may happen elsewhere, but the Completed handler must run on the thread that
        // drives the host, where scene objects can be touched.
        Assert.Equal(mainThread, completedOn);
        Assert.Same(request.Bundle, waiter.Result);
        Assert.Contains(request.Bundle!, ContentBundle.LoadedBundles);
        Assert.NotNull(request.Bundle!.LoadAsset<Template>("Card"));
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("damaged")]
    public void LoadInTheBackground_OfABadFile_EndsWithNoBundle(string file)
    {
        var path = Path.Combine(folder, file);
        // The absent file is simply not written, while the damaged one is the first 40 bytes of a
        // good bundle. Both must finish the request, since a routine yielding on it would
        // otherwise wait forever.
        if (file == "damaged")
            File.WriteAllBytes(path, SampleBundle()[..40]);

        var request = ContentBundle.LoadFromFileAsync(path);

        Assert.True(host.RunUntil(() => request.IsDone, 10));
        Assert.Null(request.Bundle);
        Assert.True(log.Has("no bundle"));
        Assert.Empty(ContentBundle.LoadedBundles);
    }

    [Fact]
    public void UnloadKeepingObjects_LeavesLoadedAssetsUsable_AndAnswersNoMore()
    {
        var bundle = ContentBundle.LoadFromMemory(SampleBundle())!;
        var template = bundle.LoadAsset<Template>("Card")!;
        var clip = bundle.LoadAsset<AudioClip>("Click")!;

        // With false, the bundle stops answering, even for assets it holds but has not loaded yet,
        // while objects already handed out keep working.
        bundle.Unload(unloadAllLoadedObjects: false);

        Assert.DoesNotContain(bundle, ContentBundle.LoadedBundles);
        Assert.Null(bundle.LoadAsset<TextAsset>("Building"));
        Assert.NotNull(template.Instantiate());
        Assert.False(clip.IsUnloaded);
    }

    [Fact]
    public void UnloadWithObjects_StopsItsTemplatesAndSounds_AndHandsTheRestToHosts()
    {
        var bundle = ContentBundle.LoadFromMemory(SampleBundle())!;
        var template = bundle.LoadAsset<Template>("Card")!;
        var clip = bundle.LoadAsset<AudioClip>("Click")!;
        var texture = bundle.LoadAsset<Texture>("IconsSheet")!;
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        IReadOnlyList<object>? handed = null;
        Action<ContentBundle, IReadOnlyList<object>> onUnloaded = (_, objects) => handed = objects;
        // The event is static, so the handler is removed in the finally block even if Unload
        // throws; otherwise it would go on hearing of later tests' bundles.
        ContentBundle.ObjectsUnloaded += onUnloaded;
        try
        {
            bundle.Unload(unloadAllLoadedObjects: true);
        }
        finally
        {
            ContentBundle.ObjectsUnloaded -= onUnloaded;
        }

        Assert.True(template.IsUnloaded);
        Assert.Null(template.Instantiate());
        Assert.True(clip.IsUnloaded);
        // The loop would play on without end, so it can only have stopped because its clip was
        // unloaded.
        Assert.False(source.IsPlaying);
        // The texture is passed to subscribers of the event, which lets a host release what it
        // made from it.
        Assert.Contains(texture, handed!);
    }

    [Fact]
    public void Writer_IsDeterministic_WhateverTheOrderOfAdding()
    {
        // The two writers get the same entries in opposite order and must give identical bytes, so
        // the output depends on content alone.
        var a = new ContentBundleWriter("same");
        a.Add(ContentKind.Text, "b", [2], compress: true);
        a.Add(ContentKind.Text, "a", [1]);
        var b = new ContentBundleWriter("same");
        b.Add(ContentKind.Text, "a", [1]);
        b.Add(ContentKind.Text, "b", [2], compress: true);

        Assert.Equal(a.ToArray(), b.ToArray());
        // A second entry of the same kind and name is refused even with other data, and so is a
        // name that climbs out of a folder.
        Assert.Throws<ArgumentException>(() => a.Add(ContentKind.Text, "a", [3]));
        Assert.Throws<ArgumentException>(() => a.Add(ContentKind.Text, "../a", [3]));
    }

    public sealed class Waiter : Behaviour
    {
        public ContentBundle? Result { get; private set; }

        public void Wait(ContentBundleRequest request) => StartRoutine(Body(request));

        /// <summary>
        /// Yielding the request suspends the routine until it is done, so Result is read only after
        /// Bundle has been filled in.
        /// </summary>
        private System.Collections.IEnumerator Body(ContentBundleRequest request)
        {
            yield return request;
            Result = request.Bundle;
        }
    }

    internal static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        // The compressor writes its last block when disposed, so the inner using must end before
        // ToArray; leaveOpen keeps that from closing the output stream too.
        using (var d = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            d.Write(data);
        return output.ToArray();
    }
}

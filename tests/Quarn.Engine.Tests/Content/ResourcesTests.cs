/*
 * Runs Resources against a real temporary folder holding one small file of each kind: template,
 * text, sound, image and atlas. The constructor writes the files and then points the static
 * Resources.Root at them; xUnit makes a new instance for each test, so each has its own folder and
 * may delete or add files. The tests cover lookup by path without extension, sharing of loaded
 * assets, preloading on another thread, and refusal of bad paths and unreadable files. Dispose
 * removes the folder last.
 */
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Content;

/// <summary>
/// Resources.Root and the log are static, so these tests must not run beside others that use them.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly string root = Directory.CreateTempSubdirectory("quarn-resources-").FullName;

    public ResourcesTests()
    {
        // The Panel type named in the template has to be registered, or the template would be
        // refused.
        TestComponents.Register();
        Write("Prefab/__Plugin/GDPR/PanelGDPR.template.json", """
            { "root": { "name": "PanelGDPR", "components": [ { "type": "Panel", "fields": {
                "Icon": { "sprite": "Sprites/Badge" }, "Data": { "text": "Copy/copy_ENG" } } } ] } }
            """);
        Write("Copy/copy_ENG.json", """{ "contents": [ { "id": "STR_BUTTON_OK", "copy": "OK" } ] }""");
        // File.WriteAllBytes does not create folders. Audio is therefore made by hand, while
        // Sprites exists by the time Badge.png is written because Write made it for the atlas just
        // before.
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        File.WriteAllBytes(Path.Combine(root, "Audio", "SFX_OKButton.wav"), TestWav.Silence(0.25));
        Write("Sprites/Sheet.atlas.json", """{ "texture": "Badge", "sprites": [ { "name": "Dot", "rect": [0, 0, 1, 1] } ] }""");
        File.WriteAllBytes(Path.Combine(root, "Sprites", "Badge.png"), TestPng.Solid(2, 3, 0, 255, 0));
        Resources.Root = root;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void EachKind_LoadsByPathWithoutExtension_AndIsShared()
    {
        var template = Resources.Load<Template>("Prefab/__Plugin/GDPR/PanelGDPR")!;
        var copy = Resources.Load<TextAsset>("Copy/copy_ENG")!;
        var clip = Resources.Load<AudioClip>("Audio/SFX_OKButton")!;
        var sprite = Resources.Load<Sprite>("Sprites/Badge")!;
        var atlas = Resources.Load<SpriteAtlas>("Sprites/Sheet")!;

        Assert.Equal("PanelGDPR", template.Name);
        Assert.Contains("STR_BUTTON_OK", copy.Text);
        Assert.Equal(0.25f, clip.Length, 3);
        // A lone PNG loads as a sprite covering the whole image, here 2 wide and 3 high.
        Assert.Equal(new Rect(0, 0, 2, 3), sprite.Region);
        // The atlas names its texture just "Badge", and this must lead to the Badge.png beside it
        // and to the same texture object, not a second copy.
        Assert.Same(sprite.Texture, atlas.GetSprite("Dot")!.Texture);
        Assert.Same(template, Resources.Load<Template>("Prefab/__Plugin/GDPR/PanelGDPR"));
        Assert.Null(Resources.Load<Template>("Prefab/Missing"));
        Assert.True(Resources.Exists<AudioClip>("Audio/SFX_OKButton"));
        // The path exists, but as plain .json text, so the requested type takes part in the
        // lookup.
        Assert.False(Resources.Exists<Template>("Copy/copy_ENG"));
    }

    [Fact]
    public void BuiltInTemplate_FindsItsAssetsAmongTheResources()
    {
        var panel = Resources.Load<Template>("Prefab/__Plugin/GDPR/PanelGDPR")!.Instantiate()!.GetComponent<Panel>()!;

        Assert.Same(Resources.Load<Sprite>("Sprites/Badge"), panel.Icon);
        Assert.Same(Resources.Load<TextAsset>("Copy/copy_ENG"), panel.Data);
    }

    [Fact]
    public void Preload_OnAWorkerThread_ReadsTheTemplateAndWhatItNames_SoBuildingItReadsNoFile()
    {
        Template? template = null;
        var worker = new Thread(() => template = Resources.Preload("Prefab/__Plugin/GDPR/PanelGDPR"));
        worker.Start();
        // Join makes sure the preload has ended before its files are deleted, and makes the
        // worker's result visible here.
        worker.Join();
        // With both folders gone, the icon and the text can come only from what Preload has kept.
        Directory.Delete(Path.Combine(root, "Sprites"), recursive: true);
        Directory.Delete(Path.Combine(root, "Copy"), recursive: true);

        Assert.Same(template, Resources.Load<Template>("Prefab/__Plugin/GDPR/PanelGDPR"));
        var panel = template!.Instantiate()!.GetComponent<Panel>()!;
        Assert.Equal(new Rect(0, 0, 2, 3), panel.Icon!.Region);
        Assert.Contains("STR_BUTTON_OK", panel.Data!.Text);
    }

    [Fact]
    public void Preload_OfATemplateNamingAMissingAsset_SaysNothing_AndBuildingItSaysWhatIsMissing()
    {
        Write("Prefab/Lonely.template.json", """{ "root": { "name": "Lonely", "components": [ { "type": "Panel", "fields": { "Icon": { "sprite": "Sprites/Gone" } } } ] } }""");

        var template = Resources.Preload("Prefab/Lonely");
        Assert.NotNull(template);
        // Checked before the next call, so it speaks for the "Lonely" preload alone. The missing
        // sprite is reported only on Instantiate.
        Assert.Empty(log.Lines);
        Assert.Null(Resources.Preload("Prefab/Missing"));

        template.Instantiate();
        Assert.True(log.Has("Sprite 'Sprites/Gone' was not found"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Copy/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Copy\\copy_ENG")]
    [InlineData("C:/Windows/win")]
    [InlineData("Copy//copy_ENG")]
    [InlineData("./Copy/copy_ENG")]
    public void PathLeavingTheFolderOrNotPlain_IsRefused(string path)
    {
        // A readable file is placed beside the root, so "../outside" would find something if it
        // were followed. Null then proves a refusal and not just a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "outside.json"), "secret");
        try
        {
            Assert.Null(Resources.Load<TextAsset>(path));
            Assert.True(log.Has($"resource path '{path}' refused"));
        }
        finally
        {
            // This file lies outside the root, where Dispose would not delete it.
            File.Delete(Path.Combine(Path.GetDirectoryName(root)!, "outside.json"));
        }
    }

    [Theory]
    [InlineData("Prefab/Odd.template.json", """{"root":{"name":"\ud800"}}""")]
    [InlineData("Prefab/Odd.template.json", """{"format":"1","root":{}}""")]
    [InlineData("Prefab/Odd.atlas.json", """{"texture":"\ud800"}""")]
    public void ResourceThatDoesNotRead_LoadsAsNothing_WithOneLine(string file, string json)
    {
        Write(file, json);

        // The extension of the written file decides which type is requested, as the path passed to
        // Load has none.
        object? loaded = file.EndsWith(".atlas.json", StringComparison.Ordinal) ? Resources.Load<SpriteAtlas>("Prefab/Odd") : Resources.Load<Template>("Prefab/Odd");

        Assert.Null(loaded);
        var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("'Odd'", line.Text);
    }

    private void Write(string relative, string text)
    {
        // Relative paths use forward slashes, and missing parent folders are created, so callers
        // can write in any order.
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

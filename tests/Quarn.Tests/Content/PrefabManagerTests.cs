/*
 * Builds a temporary resources folder with one template under Prefab and one outside it, then
 * checks how PrefabManager finds, keeps and clones them. The constructor points Resources.Root at
 * that folder before Init, and each test works on its own folder and host.
 */
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.UI;
using QuarnFramework.Content;
using static QuarnTests.Support.TemplateJson;

namespace QuarnTests.Content;

[Collection(typeof(ClassWideState))]
public sealed class PrefabManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string resources = Directory.CreateTempSubdirectory("quarn-prefabs-").FullName;
    private readonly PrefabManager prefabs = new();

    public PrefabManagerTests()
    {
        Resources.Root = resources;
        Directory.CreateDirectory(Path.Combine(resources, "Prefab", "WebView"));
        // GetPrefab takes paths relative to Prefab and without the extension, so this file is
        // asked for as "WebView/WebView".
        File.WriteAllText(Path.Combine(resources, "Prefab", "WebView", "WebView.template.json"), Template(Obj("WebView", At(0, 0, 12, 34, 10, 10))));
        File.WriteAllText(Path.Combine(resources, "Outside.template.json"), Template(Obj("Outside")));
        prefabs.Init();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(resources, recursive: true);
    }

    [Fact]
    public void GetPrefab_LoadsTheBuiltInTemplateUnderPrefab_Once()
    {
        var template = prefabs.GetPrefab("WebView/WebView");

        Assert.Equal("WebView", template!.RootName);
        // With the file deleted and Resources cleared, the same template can only come from what
        // PrefabManager itself kept.
        File.Delete(Path.Combine(resources, "Prefab", "WebView", "WebView.template.json"));
        Resources.Clear();
        Assert.Same(template, prefabs.GetPrefab("WebView/WebView"));
    }

    /// <summary>
    /// "../Outside" names a template that does exist one level above Prefab, so getting null shows
    /// that a path cannot climb out of that folder.
    /// </summary>
    [Theory]
    [InlineData("Nothing/Here")]
    [InlineData("../Outside")]
    public void APathWithNoBuiltInTemplate_GivesNone(string path)
    {
        Assert.Null(prefabs.GetPrefab(path));
        Assert.Null(prefabs.GetClone(path, null, "x"));
    }

    /// <summary>
    /// Null and an empty name are treated alike: both keep the template's own name.
    /// </summary>
    [Theory]
    [InlineData("", "WebView")]
    [InlineData(null, "WebView")]
    [InlineData("Survey", "Survey")]
    public void GetClone_KeepsTheTemplatesNameUnlessOneIsGiven_AndPlacesItUnderTheParent(string? name, string expected)
    {
        var parent = new SceneObject("Canvas").AddComponent<RectTransform>();

        var clone = prefabs.GetClone("WebView/WebView", parent, name)!;

        Assert.Equal(expected, clone.Name);
        Assert.Same(parent.SceneObject, clone.Parent);
        // The position 12, 34 comes from the template and must survive being placed under a
        // parent.
        Assert.Equal(new System.Numerics.Vector2(12, 34), clone.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void GetClone_WithoutParent_MakesARootObject()
    {
        var clone = prefabs.GetClone("WebView/WebView", null, "Loose")!;

        Assert.Null(clone.Parent);
        Assert.Contains(clone, host.World.Roots);
    }
}

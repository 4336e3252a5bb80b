/*
 * Checks that the asset catalog and the bundle manager under it find, load, refuse and unload
 * content bundles. A test writes real bundle files with ContentBundleWriter, mostly into the
 * Bundle folder under the persistent data path, then loads them through catalog.Init or directly
 * through the manager and asks for templates, sprites or texts. The catalog and the tests share
 * one manager, so what one loads the other sees. Files have to be on disk before Init, which
 * passes over a start bundle it does not find.
 */
using System.Text;
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.UI;
using QuarnTests.Support;
using QuarnFramework.Content;
using static QuarnTests.Support.TemplateJson;

namespace QuarnTests.Content;

[Collection(typeof(ClassWideState))]
public sealed class AssetCatalogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order before the constructor body, so the host exists before
    /// the log capture and the manager.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly AssetBundleManager bundles = new();
    private readonly AssetManager catalog;

    public AssetCatalogTests()
    {
        bundles.Init();
        // Built here because a field initialiser cannot refer to another instance field; the
        // catalog has to share the manager that the tests query.
        catalog = new AssetManager(bundles);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Worked out at each read, so it follows the persistent data path in force at that moment.
    /// </summary>
    private static string Folder => Path.Combine(AppPaths.PersistentData, "Bundle");

    private static string Probe(string rootName) => Template(Obj(rootName, C("RectTransform")));

    /// <summary>Writes a bundle file named <paramref name="file"/> into the bundle folder (or <paramref name="folder"/>).</summary>
    private static string Write(string file, Action<ContentBundleWriter> fill, string? folder = null)
    {
        // The file name doubles as the name handed to the writer, and an existing file of that
        // name is overwritten.
        var writer = new ContentBundleWriter(file);
        fill(writer);
        folder ??= Folder;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        File.WriteAllBytes(path, writer.ToArray());
        return path;
    }

    private static void AddTemplate(ContentBundleWriter w, string name, string json) =>
        w.Add(ContentKind.Template, name, Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Init_LoadsTheStartBundlesThatExist_AndSkipsTheMissingOnesSilently()
    {
        // texture_extra lies in the same folder but is missing from the expected names, which
        // shows that Init goes by its own list of names and does not scan the folder.
        foreach (var name in new[] { "db", "atlas", "prefab_popup", "prefab", "texture_extra" })
            Write(name, w => AddTemplate(w, "Probe", Probe(name)));

        catalog.Init();

        Assert.Equal(["db", "atlas", "prefab_popup", "prefab"], bundles.LoadedNames);
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
        // The db and atlas bundles hold just a Probe template here, so a loaded bundle without the
        // wanted entry answers null.
        Assert.Null(catalog.GetDB(DBType.Building));
        Assert.Null(catalog.GetSprite(SpriteType.Popup, "Button"));
    }

    [Fact]
    public void Init_TakesTheAtlasOfTheAtlasBundle_AndTheDataFilesOfTheDbBundle()
    {
        Write("atlas", w =>
        {
            // The sheet is 64 by 32 and the sprite's rect covers 32 by 16 of it, so the size
            // checked below can come from the rect but not from the whole texture. The atlas finds
            // its sheet by the texture name PopupSheet.
            w.Add(ContentKind.Texture, "PopupSheet", TestPng.Solid(64, 32, 255, 0, 0));
            w.Add(ContentKind.SpriteAtlas, "Popup", Encoding.UTF8.GetBytes("""{"texture":"PopupSheet","sprites":[{"name":"Button","rect":[0,0,32,16]}]}"""));
        });
        Write("db", w => w.Add(ContentKind.Text, "Building", Encoding.UTF8.GetBytes("""[{"id":1}]""")));

        catalog.Init();

        Assert.Equal(new System.Numerics.Vector2(32, 16), catalog.GetSprite(SpriteType.Popup, "Button")!.Size);
        Assert.Null(catalog.GetSprite(SpriteType.Popup, "Nothing"));
        Assert.Equal("""[{"id":1}]""", catalog.GetDB(DBType.Building)!.Text);
    }

    [Theory]
    [InlineData(AssetPrefabType.Popup, "prefab_popup")]
    [InlineData(AssetPrefabType.Panel, "prefab_panel")]
    [InlineData(AssetPrefabType.HUD, "prefab_hud")]
    [InlineData(AssetPrefabType.UI, "prefab_ui")]
    [InlineData((AssetPrefabType)7, "prefab")]
    public void ATemplateIsLookedUpInTheBundleOfItsKind(AssetPrefabType kind, string bundle)
    {
        // All five bundles hold a template called Probe and differ in its root name, so the root
        // name tells which bundle answered. The cast value 7 has to end in the general prefab
        // bundle.
        foreach (var name in new[] { "prefab_ui", "prefab_hud", "prefab_popup", "prefab_panel", "prefab" })
            Write(name, w => AddTemplate(w, "Probe", Probe("from " + name)));
        catalog.Init();

        Assert.Equal("from " + bundle, catalog.GetOriginalPrefab("Probe", kind)!.RootName);
    }

    [Fact]
    public void AKindWithoutItsOwnBundle_UsesTheGeneralOne()
    {
        Write("prefab", w => AddTemplate(w, "Probe", Probe("general")));
        // Dropping the HUD entry from the map makes the lookup fall back to prefab, the one bundle
        // written here.
        catalog.prefabBundle.Remove(AssetPrefabType.HUD);
        catalog.Init();

        Assert.Equal("general", catalog.GetOriginalPrefab("Probe", AssetPrefabType.HUD)!.RootName);
    }

    [Theory]
    [InlineData("Clone", "Clone")]
    [InlineData("", "")]
    public void GetClonePrefab_PlacesTheCloneUnderTheParentKeepingItsLocalPosition_WithTheGivenName(string name, string expected)
    {
        // The template's root sits at (30, 40) and the parent at (500, 500). A clone that kept its
        // place in the scene rather than its local position would not read (30, 40) afterwards.
        Write("prefab_popup", w => AddTemplate(w, "Box", Template(Obj("Box", At(0, 0, 30, 40, 10, 10), C("Image")))));
        catalog.Init();
        var parent = new SceneObject("Parent").AddComponent<RectTransform>();
        parent.AnchoredPosition = new System.Numerics.Vector2(500, 500);

        var clone = catalog.GetClonePrefab("Box", parent, name, AssetPrefabType.Popup)!;

        // An empty name is taken as given; the clone does not fall back to the template's own
        // name, Box.
        Assert.Equal(expected, clone.Name);
        Assert.Same(parent.SceneObject, clone.Parent);
        Assert.Equal(new System.Numerics.Vector2(30, 40), clone.GetComponent<RectTransform>()!.AnchoredPosition);
        // The typed form answers the component, so it gives null for Label, which Box lacks, just
        // as the untyped form does for an unknown template.
        Assert.NotNull(catalog.GetClonePrefab<Image>("Box", parent, "Typed", AssetPrefabType.Popup));
        Assert.Null(catalog.GetClonePrefab<Label>("Box", parent, "Typed", AssetPrefabType.Popup));
        Assert.Null(catalog.GetClonePrefab("Missing", parent, "X", AssetPrefabType.Popup));
    }

    [Fact]
    public void LoadingANameAgain_AnswersFalse_AndKeepsTheLoadedBundle_EvenFromAnotherPath()
    {
        var first = Write("prefab", w => AddTemplate(w, "Probe", Probe("first")));
        // A valid file with the same bundle name in another folder: the second load is turned down
        // for the name, not for the content.
        var second = Write("prefab", w => AddTemplate(w, "Probe", Probe("second")), Path.Combine(AppPaths.PersistentData, "Other"));

        Assert.True(bundles.LoadBundle("prefab", first));
        Assert.False(bundles.LoadBundle("prefab", second));

        Assert.Equal("first", bundles.GetPrefab("prefab", "Probe")!.RootName);
    }

    [Fact]
    public void AMissingOrBrokenFile_LoadsNoBundle()
    {
        // One path has no file and the other has a file that is no bundle; both must answer false
        // without throwing, and leave no name behind.
        var broken = Path.Combine(AppPaths.PersistentData, "broken");
        File.WriteAllText(broken, "not a bundle");

        Assert.False(bundles.LoadBundle("missing", Path.Combine(AppPaths.PersistentData, "nowhere")));
        Assert.False(bundles.LoadBundle("broken", broken));
        Assert.False(bundles.IsAssetLoaded("broken"));
        Assert.Null(bundles.GetText("broken", "x"));
    }

    [Fact]
    public void UnloadingWithItsObjects_StopsItsTemplates_AndForgetsTheName()
    {
        Write("prefab", w => AddTemplate(w, "Probe", Probe("p")));
        catalog.Init();
        // Fetched before the unload, so the held reference can show that templates already handed
        // out are marked unloaded too.
        var template = catalog.GetOriginalPrefab("Probe", (AssetPrefabType)10)!;

        catalog.UnloadBundle("prefab");

        Assert.True(template.IsUnloaded);
        Assert.False(bundles.IsAssetLoaded("prefab"));
        // False because the name is already gone, so unloading twice does no harm.
        Assert.False(bundles.UnloadBundle("prefab", true));
        Assert.Null(catalog.GetOriginalPrefab("Probe", (AssetPrefabType)10));
    }

    [Fact]
    public void AnAsyncLoad_RecordsTheBundle_UnlessTheNameWasTakenMeanwhile()
    {
        var path = Write("prefab", w => AddTemplate(w, "Probe", Probe("async")));
        var other = Write("prefab", w => AddTemplate(w, "Probe", Probe("sync")), Path.Combine(AppPaths.PersistentData, "Other"));
        var runner = new SceneObject("Runner").AddComponent<Runner>();

        var routine = runner.StartRoutine(bundles.LoadBundleAsync("prefab", path));
        // The synchronous load takes the name while the routine is still under way; its true
        // result proves the name was free until then. The routine must then finish without
        // replacing the bundle.
        Assert.True(bundles.LoadBundle("prefab", other));
        Assert.True(host.RunUntil(() => routine.IsDone, 5));

        Assert.Equal("sync", bundles.GetPrefab("prefab", "Probe")!.RootName);

        // With the name free again, the same asynchronous load does record its bundle.
        bundles.UnloadBundle("prefab", true);
        routine = runner.StartRoutine(bundles.LoadBundleAsync("prefab", path));
        Assert.True(host.RunUntil(() => routine.IsDone, 5));
        Assert.Equal("async", bundles.GetPrefab("prefab", "Probe")!.RootName);
    }

    [Theory]
    [InlineData(AssetType.AssetBundle, "prefab", false, "/Bundle/prefab")]
    [InlineData(AssetType.AssetBundle, "prefab", true, "/Bundle/prefab.manifest")]
    [InlineData(AssetType.Database, "Building", false, "/DB/Building")]
    [InlineData(AssetType.Header, "onlineAssets.txt", false, "/Header/onlineAssets.txt")]
    [InlineData((AssetType)5, "x", false, "//x")]
    public void AssetPaths_AreTheRootTheTypesFolderAndTheName(AssetType type, string name, bool manifest, string tail)
    {
        // Both roots get the same tail. A manifest adds .manifest to the name, and a type without
        // a folder, such as 5, leaves an empty part between two slashes.
        Assert.Equal(AppPaths.PersistentData + tail, catalog.GetCachedAssetPath(type, name, manifest));
        Assert.Equal(AppPaths.StreamingAssets + tail, catalog.GetDefaultAssetPath(type, name, manifest));
    }

    [Fact]
    public void TheCachedBundlePath_IsTheDownloadsPath()
    {
        // The constant is joined without separators, so it has to bring its own slashes: /Bundle/
        // gives the path that the case above expects.
        Assert.Equal(AppPaths.PersistentData + Parameter.BUNDLE_FOLDER + "db", catalog.GetCachedAssetPath(AssetType.AssetBundle, "db", false));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/inner")]
    [InlineData("..")]
    [InlineData("")]
    public void ABundleNameThatIsNotAPlainFileName_IsRefused_AndNothingOutsideTheFolderIsRead(string name)
    {
        // Real bundles lie where ../outside and sub/inner point, so an empty list of loaded names
        // comes from the refusal and not from a missing file.
        Write("outside", w => AddTemplate(w, "Probe", Probe("outside")), AppPaths.PersistentData);
        Write("inner", w => AddTemplate(w, "Probe", Probe("inner")), Path.Combine(Folder, "sub"));

        catalog.LoadBundle(name);

        Assert.Empty(bundles.LoadedNames);
        Assert.True(log.Has("refused: a bundle is named by a plain file name"));
    }

    /// <summary>
    /// An empty behaviour, needed because a routine is started on a component.
    /// </summary>
    private sealed class Runner : Behaviour;
}

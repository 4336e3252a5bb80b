/*
 * Sets up a GDPRManager with a panel tree made in code, so consent tests need no stored prefab. A
 * test may first write to Store, then calls Init, then presses buttons through Prefab and reads
 * the outcome from GameStarts and Stored. The manager and the test use the same store, which is
 * how a prepared decision reaches Init.
 */
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement;

/// <summary>A headless world with a consent manager over its own store, and a panel set built in code.</summary>
public sealed class ConsentFixture : IDisposable
{
    public const float PanelWidth = 400;

    public ConsentFixture()
    {
        Host = new HeadlessHost();
        Store = AppStore.Shared;
        Manager = new GDPRManager(() => Store, (_, parent) => BuildPanels(parent));
    }

    public HeadlessHost Host { get; }
    public KeyValueStore Store { get; }
    public GDPRManager Manager { get; }
    /// <summary>
    /// Read this only after Init; the null-forgiving operator does not check that the manager has a
    /// prefab yet.
    /// </summary>
    public GDPRPrefab Prefab => Manager.gdprPrefab!;
    public int GameStarts { get; private set; }

    /// <summary>
    /// Counts the start callback instead of setting a flag, so a test can tell one start from two.
    /// </summary>
    public void Init(bool shouldCheck, bool affectedArea) => Manager.Init(() => GameStarts++, null, shouldCheck, affectedArea);

    /// <summary>
    /// Parsed afresh from the store on each read, so it shows what was saved and not the manager's
    /// data in memory. Null means the key is absent.
    /// </summary>
    public GDPRData? Stored => Store.HasKey("GDPRKey") ? QuarnEngine.Serialization.RecordJson.FromJson<GDPRData>(Store.GetString("GDPRKey")) : null;

    private static SceneObject BuildPanels(Transform? parent)
    {
        var root = new SceneObject("PanelGDPR");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(PanelWidth, 700);
        var panelsRoot = Page("PanelsRoot", root);
        // Starts hidden, so an active root in a test proves that the code under test opened it.
        panelsRoot.SceneObject.SetActive(false);
        var prefab = root.AddComponent<GDPRPrefab>();
        prefab.PanelsRoot = panelsRoot;
        prefab.PanelIntroduction = Page("PanelIntroduction", panelsRoot.SceneObject);
        prefab.PanelDetail = Page("PanelDetail", panelsRoot.SceneObject);
        prefab.PanelDataSetting = Page("PanelDataSetting", panelsRoot.SceneObject);
        prefab.PanelDataLimited = Page("PanelDataLimited", panelsRoot.SceneObject);
        prefab.PanelWarningButton = Page("PanelWarningButton", panelsRoot.SceneObject);
        // The child must be called "Text": the data-limited test finds the label by that name and
        // compares its wording.
        Page("Text", prefab.PanelDataLimited.SceneObject).SceneObject.AddComponent<Label>().Text = "Some features are limited";
        prefab.SocialOn = new SceneObject("SocialOn", prefab.PanelDataSetting.SceneObject);
        prefab.SocialOff = new SceneObject("SocialOff", prefab.PanelDataSetting.SceneObject);
        prefab.OthersOn = new SceneObject("OthersOn", prefab.PanelDataSetting.SceneObject);
        prefab.OthersOff = new SceneObject("OthersOff", prefab.PanelDataSetting.SceneObject);
        return root;
    }

    private static RectTransform Page(string name, SceneObject parent)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta make a page fill its parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public void Dispose() => Host.Dispose();
}

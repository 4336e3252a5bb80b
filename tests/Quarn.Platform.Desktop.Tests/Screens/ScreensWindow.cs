/*
 * Runs the game in a window for the popup and panel tests. The constructor writes three content
 * bundles into a temporary folder, assembles the scene in code and creates the two screens from
 * those bundles. A test then starts an animation on Popup or Panel and calls Frame, which moves
 * the game on by a chosen time and returns the picture to measure. Static state such as
 * Resources.Root and TimeManager is changed on the way, so a test class using this window joins
 * the shared collection and must dispose it.
 */
using System.Numerics;
using System.Text;
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Desktop;
using QuarnEngine.UI;
using QuarnFramework.Audio;
using QuarnFramework.Content;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// The game's screens in a real window host, 450 × 800 on a canvas of the same reference size, over a grey
/// background: a popup whose 300 × 200 body is pure red and a panel whose full-screen body is pure blue, both
/// with their dimming covers. A test that cannot get a window or a GL context is skipped with one line.
/// </summary>
internal sealed class ScreensWindow : IDisposable
{
    public const int Width = 450, Height = 800;
    /// <summary>
    /// Each channel comes out near 128 of 255, below the 200 that the tests ask of red or blue, so
    /// bare background never counts as a body.
    /// </summary>
    public static readonly Color Background = new(0.5f, 0.5f, 0.5f);

    private readonly string data = Directory.CreateTempSubdirectory("quarn-screens-window-").FullName;

    public ScreensWindow()
    {
        // A skip leaves the constructor early, when no caller has an object to dispose yet, so
        // beforeSkip removes the folder instead.
        Host = GameDriver.OpenWindow(new DesktopHostOptions { Width = Width, Height = Height, DataDirectory = data, WindowInput = false, ClearColor = Background }, beforeSkip: () => Directory.Delete(data, recursive: true));
        Resources.Root = Path.Combine(data, "Resources");
        TimeManager.ENABLE_TIME_SYNC = false;
        GameComponents.Register();
        // The files must be on disk before CreateUIComponent asks for RedPopup and BluePanel
        // further down.
        WriteBundles();

        var main = new SceneObject("Main").AddComponent<Main>();
        var canvas = new SceneObject("MainCanvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        // With the reference equal to the window, one canvas unit is one pixel: at scale 1 the
        // popup's body reaches 150 px either side of x = 225.
        scaler.ReferenceResolution = new Vector2(Width, Height);
        main.mainCanvas = canvas;
        main.contentContainer = UIManager.CreateRect("ContentContainer", canvas.RectTransform);
        var startup = UIManager.CreateRect("StartupContainer", canvas.RectTransform);
        main.noInternetPopup = new SceneObject("NoInternetPopup", startup.SceneObject).AddComponent<GeneralPopup>();
        main.noInternetPopup.SceneObject.SetActive(false);
        main.copyManager = new CopyManager();
        var audio = new AudioManager(main.SaveManager);
        audio.Init(main);
        var hub = new ServiceLocator(main, audio, new AssetBundleManager());
        main.serviceLocator = hub;
        hub.Init();
        UI = hub.UI;
        Popup = UI.CreateUIComponent<UIPopup>("RedPopup", "Red Popup", UIManager.UIType.Popup)!;
        Panel = UI.CreateUIComponent<UIPanel>("BluePanel", "Blue Panel", UIManager.UIType.Panel)!;
        Driver = GameDriver.Over(Host, 1f / 60);
        // One ordinary frame passes here, so a test's first Frame call is not also the scene's
        // first frame.
        Driver.Step();
    }

    public DesktopHost Host { get; }

    /// <summary>The kit's driver of the window, in frames of 1/60 s.</summary>
    public GameDriver Driver { get; }

    public UIManager UI { get; }

    public UIPopup Popup { get; }

    public UIPanel Panel { get; }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds and reads back what it drew.</summary>
    public Texture Frame(float dt) => Driver.DrawFrame(dt);

    /// <summary>
    /// The host closes before its data folder is deleted. TimeManager is static and outlives the
    /// window, so its values are put back for the next test. A folder that cannot be deleted is
    /// left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        TimeManager.ENABLE_TIME_SYNC = true;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.now = 0;
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void WriteBundles()
    {
        var folder = Path.Combine(data, "Bundle");
        Directory.CreateDirectory(folder);
        // This copy sits inside each screen, inactive and fully transparent at first; anchors from
        // 0 to 1 with no size delta stretch it over its parent.
        const string cover = """{ "name": "Cover", "active": false, "components": [ { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } }, { "type": "Image", "fields": { "Color": "#00000000" } }, { "type": "Cover" } ] }""";
        Write(folder, "prefab_ui", "Cover", """{ "root": { "name": "Cover", "components": [ { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } }, { "type": "Image" }, { "type": "Cover" } ] } }""");
        // At the 1.05 overshoot the body is 315 × 210, still inside the window, so all four edges
        // can be measured.
        Write(folder, "prefab_popup", "RedPopup", Screen("RedPopup", "UIPopup", cover, 300, 200, "#FF0000FF"));
        Write(folder, "prefab_panel", "BluePanel", Screen("BluePanel", "UIPanel", cover, Width, Height, "#0000FFFF"));
    }

    /// <summary>
    /// In this raw string single braces are JSON and double braces are filled in. The screen's
    /// cover and bodyRect fields point to children by name, so "Cover" and "Body" must match the
    /// names of the child objects.
    /// </summary>
    private static string Screen(string name, string type, string cover, float w, float h, string color) => $$"""
        { "root": { "name": "{{name}}",
            "components": [ { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                            { "type": "{{type}}", "fields": { "cover": { "object": "Cover" }, "bodyRect": { "object": "Body" } } } ],
            "children": [ {{cover}},
              { "name": "Body", "components": [ { "type": "RectTransform", "fields": { "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [{{w}}, {{h}}] } },
                                                { "type": "Image", "fields": { "Color": "{{color}}" } } ] } ] } }
        """;

    /// <summary>
    /// The file is named after its bundle and written whole, so a second call with the same bundle
    /// name would replace the first asset, not add to it.
    /// </summary>
    private static void Write(string folder, string bundle, string asset, string json)
    {
        var writer = new ContentBundleWriter(bundle);
        writer.Add(ContentKind.Template, asset, Encoding.UTF8.GetBytes(json));
        File.WriteAllBytes(Path.Combine(folder, bundle), writer.ToArray());
    }
}
